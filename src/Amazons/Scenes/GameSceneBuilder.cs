using Amazons.Hud;
using Amazons.Match;
using Amazons.Persistence;
using Amazons.Platform;
using Amazons.Rules;
using Amazons.View;
using static Amazons.Scenes.UiFactory;

namespace Amazons.Scenes;

/// <summary>The parts of a match screen the scenes built on it change.</summary>
public sealed record MatchScreen(GameManager Controller, CameraManager Camera, UIManager Hud, HudLayout Layout, RecordsHud Records);

/// <summary>The match scene: camera, controller, highlighter, board view, sounds and the HUD.</summary>
public static class GameSceneBuilder
{
    public const string Name = "GameScene";

    public static void Build(Scene scene) => Build(scene, tutorial: false);

    /// <summary>The match scene; the tutorial's copy neither loads, saves nor reads the match settings.</summary>
    public static MatchScreen Build(Scene scene, bool tutorial)
    {
        var cameraObject = scene.CreateObject("Main Camera");
        cameraObject.Position = new Vec3(5.5f, 5.5f, -10);
        cameraObject.AddComponent<Camera>();
        var camera = cameraObject.AddComponent<CameraManager>();

        var manager = scene.CreateObject("GameManager").AddComponent<GameManager>();
        manager.whites_holder = scene.CreateObject("White queens");
        manager.blacks_holder = scene.CreateObject("Black queens");
        manager.default_piece = new Template("Queen", go =>
        {
            go.AddComponent(new SpriteRenderer { Size = new Vec2(1f, 1f), SortingOrder = Theme.LayerQueens });
            go.AddComponent<Piece>();
            // Shown while the queen cannot move, at its top right.
            var mark = go.Scene.CreateObject(Piece.DeadMarkName, go);
            mark.LocalPosition = new Vec3(0.3f, 0.3f, 0);
            mark.AddComponent(new SpriteRenderer { Picture = Picture.DeadMark, Size = new Vec2(0.34f, 0.34f), SortingOrder = Theme.LayerDots });
            mark.SetActive(false);
        });

        BuildHighlighter(scene);
        // Its creation step applies the settings and starts the match, so it follows the
        // controller and the highlighter.
        // The tutorial's match neither loads nor saves, so it has no load and save component.
        if (!tutorial)
            scene.CreateObject("Load and save").AddComponent<LoadSaveManager>();
        BuildBoard(scene);
        BuildSounds(scene);
        // After the controller, so each frame it sees where play has already put the pieces.
        scene.CreateObject("Move animation").AddComponent<MoveAnimation>();
        var hud = HudBuilder.Build(scene, manager);
        AnalysisHudBuilder.Build(scene, lesson: tutorial);
        var ads = scene.CreateObject("Adverts");
        var adsManager = ads.AddComponent<Amazons.Ads.AdsManager>();
        ads.AddComponent(new Amazons.Ads.BannerAd { ads_manager = adsManager });
        if (!tutorial)
        {
            scene.CreateObject("Save status").AddComponent<SaveNotice>();
            scene.CreateObject("Statistics").AddComponent<MatchStatistics>();
            scene.CreateObject("Library keeper").AddComponent<Amazons.Library.LibraryKeeper>();
        }
        var layout = hud.gameObject.GetComponent<HudLayout>()!;
        if (!tutorial && scene.Host.Services.Online != null)
            BuildOnline(scene, layout);
        else if (!tutorial && Amazons.ServerPlay.ServerMatch.Showing(scene.Host))
            ServerScenes.MatchPieces(scene, layout);
        return new MatchScreen(manager, camera, hud, layout, Wire(scene, manager));
    }

    /// <summary>
    /// Gives each component of the match screen the collaborators it works with, before any creation
    /// step runs. The controller, the queens and the match buttons look theirs up by kind as they are
    /// created, the controller finds the save and load component and the adverts when it uses them, and
    /// the banner is looked up by the steps that hide it. Returns the move records' panel.
    /// </summary>
    private static RecordsHud Wire(Scene scene, GameManager gm)
    {
        // The screen holds one of each of these: the first pass takes them from what was built.
        UIManager? ui = null;
        Amazons.Analysis.MatchAnalyser? analyser = null;
        HudLayout? hudLayout = null;
        TileHighlighter? highlighter = null;
        TileSpawner? tiles = null;
        RecordsHud? records = null;
        CameraManager? camera = null;
        TerritoryView? territory = null;
        ButtonHandler? buttons = null;
        gm.tile_spawner = tiles;
        foreach (var c in scene.Components)
        {
            switch (c)
            {
                case UIManager u: ui ??= u; break;
                case Amazons.Analysis.MatchAnalyser a: analyser ??= a; break;
                case HudLayout l: hudLayout ??= l; break;
                case TileHighlighter h: highlighter ??= h; break;
                case TileSpawner t: tiles ??= t; break;
                case RecordsHud r: records ??= r; break;
                case CameraManager m: camera ??= m; break;
                case TerritoryView t: territory ??= t; break;
                case ButtonHandler b: buttons ??= b; break;
                case MoveAnimation m: gm.move_animation ??= m; break;
            }
        }
        gm.tile_spawner = tiles;
        foreach (var c in scene.Components)
        {
            switch (c)
            {
                case UIManager u:
                    u.game_manager = gm;
                    break;
                case SideNames n:
                    n.game_manager = gm;
                    break;
                case HudLayout l:
                    (l.camera_manager, l.game_manager, l.records_hud) = (camera, gm, records);
                    break;
                case RecordsHud r:
                    (r.game_manager, r.hud_layout, r.ui_manager, r.analyser) = (gm, hudLayout, ui, analyser);
                    break;
                case MoveListPanel m:
                    (m.game_manager, m.records_hud, m.analyser) = (gm, records, analyser);
                    break;
                case EvaluationBar b:
                    (b.game_manager, b.analyser) = (gm, analyser);
                    break;
                case EvaluationGraph g:
                    (g.game_manager, g.analyser) = (gm, analyser);
                    break;
                case AnalysisPanel p:
                    p.analyser = analyser;
                    break;
                case Amazons.Analysis.MatchAnalyser a:
                    a.game_manager = gm;
                    break;
                case TerritoryView t:
                    (t.game_manager, t.analyser) = (gm, analyser);
                    break;
                case ReviewBoard r:
                    (r.game_manager, r.ui_manager, r.highlighter, r.tiles, r.analyser) = (gm, ui, highlighter, tiles, analyser);
                    break;
                case BoardCoordinates b:
                    (b.game_manager, b.tiles) = (gm, tiles);
                    break;
                case BoardFrame f:
                    f.tiles = tiles;
                    break;
                case HintMarkers h:
                    (h.gameManager, h.highlighter) = (gm, highlighter);
                    break;
                case MoveAnimation m:
                    (m.game_manager, m.highlighter) = (gm, highlighter);
                    break;
                case Amazons.Library.LibraryKeeper k:
                    (k.game_manager, k.analyser) = (gm, analyser);
                    break;
                case MatchEndWatcher w:
                    w.game_manager = gm;
                    break;
                case Amazons.Online.OnlineMatch o:
                    (o.game_manager, o.ui_manager, o.hud_layout, o.buttons) = (gm, ui, hudLayout, buttons);
                    break;
                case ButtonHandler h:
                    (h.territory, h.ui_manager, h.records_hud) = (territory, ui, records);
                    break;
                case Amazons.Online.OnlineChat chat:
                    chat.records_hud = records;
                    break;
                case Amazons.ServerPlay.ServerMatch s:
                    (s.game_manager, s.ui_manager, s.hud_layout, s.records_hud) = (gm, ui, hudLayout, records);
                    break;
                case SaveNotice n:
                    n.hud_layout = hudLayout;
                    break;
            }
        }
        return records!;
    }

    /// <summary>The online match's pieces: the link's dot, a status line, and the opponent's questions.</summary>
    private static void BuildOnline(Scene scene, HudLayout layout)
    {
        var online = scene.CreateObject("Online match").AddComponent<Amazons.Online.OnlineMatch>();
        (online.status, online.dot, online.question, online.question_text, _) = RemotePieces(scene, layout, scene.Host.Services.Online!.Session.LocalWhite, online.Accept, online.Decline);
    }

    /// <summary>
    /// What a match with a player elsewhere adds to the screen: a status line over the board, the
    /// link's dot on the opponent's panel, a question with Accept and Decline, and the chat.
    /// </summary>
    internal static (Amazons.Platform.Ui.Label status, Amazons.Platform.Ui.Panel dot, GameObject question, Amazons.Platform.Ui.Label question_text, Amazons.Online.OnlineChat chat) RemotePieces(Scene scene, HudLayout layout, bool localWhite, Action accept, Action decline)
    {
        var banner = Panel(scene, "Online banner", null, new Vec2(0, 420), new Vec2(940, 120), Theme.PanelRaised.WithAlpha(0.95f), 30);
        Border(banner, Theme.Warning, 4);
        var status = Label(scene, "Online status", banner, new Vec2(0, 0), new Vec2(900, 100), "", 36, Theme.Text);
        banner.SetActive(false);
        var opponentPanel = scene.Find(localWhite ? "Black panel" : "White panel");
        var dot = Panel(scene, "Connection dot", opponentPanel, new Vec2(-30, 50), new Vec2(28, 28), Amazons.Online.OnlineMatch.Down, 14).GetComponent<Amazons.Platform.Ui.Panel>()!;
        // Placed beside the name now, not at the next resize.
        HudBuilder.ArrangePanel(scene, localWhite ? "Black" : "White", opponentPanel!.GetComponent<Amazons.Platform.Ui.UiRect>()!.Size.x, opponentPanel.GetComponent<Amazons.Platform.Ui.UiRect>()!.Size.y);
        var q = Panel(scene, "Online question", null, new Vec2(0, 0), new Vec2(860, 330), Theme.PanelRaised.WithAlpha(0.97f), 36);
        Border(q, Theme.Accent, 5);
        var text = Label(scene, "Online question text", q, new Vec2(0, 70), new Vec2(800, 110), "", 40);
        TextButton(scene, "Accept button", q, new Vec2(-190, -90), new Vec2(340, 110), "Accept", accept, Theme.Accent.WithAlpha(0.9f), 44);
        TextButton(scene, "Decline button", q, new Vec2(190, -90), new Vec2(340, 110), "Decline", decline, Theme.ButtonFill, 44);
        q.SetActive(false);
        // The row closes up over what an online match does not offer, and takes the chat.
        var chat = scene.CreateObject("Online chat").AddComponent<Amazons.Online.OnlineChat>();
        IconButton(scene, "Chat button", null, default, Picture.IconChat, "Chat", chat.Open, 120).Tooltip = "Write to your opponent";
        var row = layout.row_buttons.Where(b => !Amazons.Online.OnlineMatch.HiddenButtons.Contains(b)).ToList();
        row.Insert(Math.Min(2, row.Count), "Chat button");
        layout.row_buttons = row.ToArray();
        return (status, dot, q, text, chat);
    }

    private static void BuildHighlighter(Scene scene)
    {
        var go = scene.CreateObject("Tile highlighter");
        GameObject Marker(string name, Picture picture, int layer, float size = 1f, float depthBias = 0)
        {
            var m = scene.CreateObject(name, go);
            m.AddComponent(new SpriteRenderer { Picture = picture, Size = new Vec2(size, size), SortingOrder = layer, DepthBias = depthBias });
            m.Position = new Vec3(-50, -50, 0);
            return m;
        }
        var small = Marker("Cursor small", Picture.CursorSmall, Theme.LayerCursor);
        var big = Marker("Cursor big", Picture.CursorBig, Theme.LayerCursor);
        var aim = Marker("Aim square", Picture.AimSquare, Theme.LayerCursor);
        aim.SetActive(false);
        var highlighter = new TileHighlighter
        {
            highlighter_small = small,
            highlighter_big = big,
            fire_goal_square = aim,
            last_shot_highlighter = Marker("Last arrow", Picture.LastArrow, Theme.LayerQueens, depthBias: -1),
            last_move_1 = Marker("Last move from", Picture.FromMarker, Theme.LayerMarkers),
            last_move_2 = Marker("Last move to", Picture.ToMarker, Theme.LayerMarkers),
            available_moves_dot = new Template("Move dot", d =>
                d.AddComponent(new SpriteRenderer { Picture = Picture.MoveDot, Size = new Vec2(1, 1), SortingOrder = Theme.LayerDots })),
        };
        go.AddComponent(highlighter);
        go.AddComponent(new HintMarkers
        {
            queen_marker = Marker("Hint queen", Picture.HintSquare, Theme.LayerCursor),
            target_marker = Marker("Hint target", Picture.HintTarget, Theme.LayerCursor),
            arrow_marker = Marker("Hint arrow", Picture.HintArrow, Theme.LayerCursor),
            path_line = Marker("Hint path", Picture.HintLine, Theme.LayerCursor),
            path_head = Marker("Hint path head", Picture.HintHead, Theme.LayerCursor, 0.3f),
            shot_line = Marker("Hint shot", Picture.HintLine, Theme.LayerCursor),
            shot_head = Marker("Hint shot head", Picture.HintHead, Theme.LayerCursor, 0.3f),
        });
    }

    private static void BuildBoard(Scene scene)
    {
        var set = Theme.Board(Prefs.BoardColours.Get(scene.Host.Preferences));
        var frame = scene.CreateObject("Board frame");
        frame.AddComponent(new SpriteRenderer { Picture = set.Frame, SortingOrder = -1 });
        frame.AddComponent<BoardFrame>();

        scene.CreateObject("Coordinates").AddComponent(new BoardCoordinates { color = set.Coordinates.WithAlpha(0.95f) });

        var tiles = scene.CreateObject("Tiles");
        var (dark, light) = (set.DarkSquare, set.LightSquare);
        Template Square(string name, Picture picture) => new(name,
            go => go.AddComponent(new SpriteRenderer { Picture = picture, SortingOrder = Theme.LayerSquares }));
        tiles.AddComponent(new TileSpawner { black_tile = Square("Dark square", dark), white_tile = Square("Light square", light) });

        var fires = scene.CreateObject("Arrows");
        fires.AddComponent(new FireSpawner
        {
            fire_template = new Template("Arrow", go =>
            {
                go.AddComponent(new SpriteRenderer { Picture = set.Arrow, Size = new Vec2(0.96f, 0.96f), SortingOrder = Theme.LayerArrows });
                go.AddComponent<FireScriptMono>();
            }),
        });
    }

    private static void BuildSounds(Scene scene)
    {
        var go = scene.CreateObject("Sounds");
        AudioSource Channel(string name) => scene.CreateObject(name, go).AddComponent<AudioSource>();
        go.AddComponent(new SoundsManager
        {
            move_source = Channel("Move channel"),
            end_source = Channel("End channel"),
            fire_source = Channel("Arrow channel"),
        });
    }
}
