using Amazons.Platform;
using Amazons.Rules;

namespace Amazons.View;

/// <summary>Fits the camera to the screen as a 9:16 portrait band and zooms it onto the board.</summary>
public sealed class CameraManager : Component
{
    public const float SizePerSquare = 0.890302f;
    public const float MinimumSize = 3.561208f;
    private const float PortraitAspect = 0.5625f;

    /// <summary>Above 1 the board is drawn smaller, leaving room around it (the tutorial's help panels).</summary>
    public float zoom_out = 1f;

    private Camera _camera = null!;
    private (float w, float h) _fittedFor;

    protected internal override void Awake() => _camera = gameObject.GetComponent<Camera>()!;

    protected internal override void Start()
    {
        FitCameraToScreen();
        Invoke(FitCameraToScreen, 0.01f);
    }

    // A desktop window can be resized at any time; keep the band right.
    protected internal override void Tick()
    {
        if (_fittedFor != (Host.ScreenWidth, Host.ScreenHeight))
            FitCameraToScreen();
    }

    public void FitCameraToScreen()
    {
        _fittedFor = (Host.ScreenWidth, Host.ScreenHeight);
        float a = Host.ScreenWidth / Host.ScreenHeight / PortraitAspect;
        if (a < 1)
        {
            _camera.Viewport = new ViewRect(0, (1 - a) * 0.5f, 1, a);
            Host.Canvas.MatchWeight = 0;
        }
        else
        {
            _camera.Viewport = new ViewRect((1 - 1 / a) * 0.5f, 0, 1 / a, 1);
            Host.Canvas.MatchWeight = 1;
        }
    }

    public void PositionCameraAndZoom(Vec3 pos, float size)
    {
        var z = gameObject.Position.z;
        gameObject.Position = new Vec3(pos.x, pos.y, z);
        _camera.OrthographicSize = Math.Max(size, MinimumSize) * zoom_out;
    }
}
