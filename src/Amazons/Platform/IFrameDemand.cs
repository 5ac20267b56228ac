namespace Amazons.Platform;

/// <summary>
/// A component whose picture changes on its own (a running clock, a pending computer turn, a drag).
/// A window with nothing else to do sleeps until the soonest such change or the next input.
/// </summary>
public interface IFrameDemand
{
    /// <summary>Seconds until this component next needs a frame: 0 for every frame, infinity for none.</summary>
    double SecondsToNextFrame();
}
