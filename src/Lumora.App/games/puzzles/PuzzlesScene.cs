using System.Numerics;
using Global;
using Lumora;
using Lumora.Engine;
using Lumora.Engine.UI;
using static Global.GameScenes;
using static Global.WorldUi;

namespace Puzzles;

/// <summary>
/// Builds the "Puzzles" scene: the gallery wall with three mats, the fifteen tiles under "Puzzle",
/// the side frame on the camera, the close and open selectors, the open mode's status panel, the
/// end panel with its three bars, and the kit's overlays (menu, stats, points, game show); and the
/// four small puzzle scenes that bring it in on top of themselves.
/// </summary>
public static class PuzzlesScene
{
    public const string Name = "Puzzles";
    public static readonly string[] PuzzleScenes = ["Puzzle_01", "Puzzle_02", "Puzzle_03", "Puzzle_04"];

    public static readonly string[] ChallengeValues = ["Easy", "Medium", "Hard"];
    public static readonly string[] Sounds = [PuzzleNames.MovingTo, PuzzleNames.LockOn, PuzzleNames.FlipOk, PuzzleNames.FlipNok, PuzzleNames.Victory, "Theme01", "Theme02", "Theme03", "Theme04"];

    public const string KeyHint = "Keys: 1-4 attention · E solve · Q fail · C finish the side · P pause";
    public const string SensorHint = "Sensor play: hold your attention on the selected piece";

    // Drawing order of the world; the kit's points (800) and iris (900) lie above.
    const int WallOrder = -200, MatOrder = -100, TileOrder = 0, FrameOrder = 50, SelectorOrder = 100, TitleOrder = 60, ScoreOrder = 700;

    /// <summary>Where the end panel waits, out of sight below the whole picture, and where it comes to rest under it.</summary>
    public static readonly Vector2 ScoreHidden = new(0, -24), ScoreShown = new(0, -6.1f);

    /// <summary>A full bar on the end panel: a side of five pieces all solved on attention.</summary>
    public const float BestSide = PuzzleRules.PiecesPerSide * PuzzleRules.SolvePoints;

    /// <summary>Paints the covers and the four pictures now; safe on any thread.</summary>
    public static void Preload()
    {
        Parallel.Invoke(
            () => _ = PuzzlesArt.Cover,
            () => _ = PuzzlePictures.Picture(1),
            () => _ = PuzzlePictures.Picture(2),
            () => _ = PuzzlePictures.Picture(3),
            () => _ = PuzzlePictures.Picture(4));
    }

    /// <summary>A puzzle scene: only the loader, which brings the game in on top.</summary>
    public static void BuildPuzzle(Scene scene) => scene.CreateObject(PuzzleLoader.ObjectName).AddComponent<PuzzleLoader>();

    public static void Build(Scene scene)
    {
        bool keyboard = !Global.InputModes.SensorPlay();
        // Built after the mission screen has started the run (if any), so the end panel can say where the way on leads.
        bool mission = GameRun.IsMission && GameRun.Scene == Name;

        var cam = MainCamera(scene, PuzzleRules.OutZoom, PuzzlesArt.Wall);
        var camera = cam.GameObject;

        Wall(scene);
        Pieces(scene);
        var title = Title(scene);
        SideFrame(scene, camera.Transform);
        CloseSelector(scene);
        OpenSelector(scene);
        Score(scene, mission);
        KitPrefabs.GamePoints(scene);

        // ---- the application's side
        var bridge = scene.CreateObject(GameBridge.ObjectName).AddComponent<GameInterface>();
        bridge.sensorMode = !keyboard;
        // The back key (or a two-finger touch) leaves the game: on to the mission end in a mission,
        // back to where it was opened from otherwise.
        bridge.exitGameTrigger.AddListener(bridge.LoadSensorScreen);
        KitPrefabs.AudioObject(scene, ObjectNames.GameAudio, Sounds);
        KitPrefabs.ToolsObject(scene);

        // ---- overlays
        var ui = Ui.Canvas(scene, "PuzzleCanvas", 25);
        OpenStatus(scene, ui);
        var hint = Ui.Text(ui, PuzzleNames.KeyHint, keyboard ? KeyHint : SensorHint, 17, PuzzlesArt.Paper.WithAlpha(0.75f), Alignment.MiddleLeft);
        // Bottom left, clear of the pause control above and the status panel in the middle below.
        hint.RectTransform.Place(new Vector2(0f, 0f), new Vector2(24, 12), new Vector2(520, 26));
        var noSignal = SignalNotice.Plate(ui, Theme.Game);

        var stats = KitPrefabs.GameStats(scene);
        var show = KitPrefabs.GameShow(scene, camera.Transform);
        show.Transform.LocalPosition = new Vector3(0, 0, 10);
        var menu = KitPrefabs.Menu(scene, "Puzzle", "", ("Challenge", ChallengeValues));

        // ---- the manager, last: the pieces start before it hands them their picture
        var gm = scene.CreateObject(GameManager.ObjectName).AddComponent<GameManager>();
        gm.GameMenu = menu;
        gm.GameStats = stats;
        gm.GameShow = show;
        gm.NoSignal = noSignal;
        gm.TitleText = title;
        menu.OnPressStart.AddListener(gm.MenuStartPress);
        menu.OnPressSound.AddListener(gm.MenuPressSound);
        menu.OnPressSensor.AddListener(gm.MenuPressSensor);
        // In keyboard play the manager only notes the press; the button still leads out of the game
        // (the mission end, or the sensor panel), as a trainee would expect, when the application has one.
        if (keyboard && scene.Host.HasScene(FlowScenes.SensorPanel))
            menu.OnPressSensor.AddListener(() => { if (!bridge.sensorMode) bridge.LoadSensorScreen(); });
        // The pause control and P: "close" leaves the game as the back key does.
        PausePanel.Add(scene);
    }

    static void Wall(Scene s)
    {
        var wall = Node(s, "Wall", null);
        wall.Transform.LocalScale = new Vector3(1.2f, 1.2f, 1);
        Sprite(wall, PuzzlesArt.Backdrop, WallOrder);
        for (int side = 0; side < 3; side++)
        {
            var mat = Node(s, "Mat_" + side, wall.Transform.Parent, PuzzleBoard.SideCentre(side), 0);
            var r = Sprite(mat, PuzzlesArt.Mat, MatOrder);
            r.DrawMode = SpriteDrawMode.Sliced;
            r.Size = new Vector2(PuzzleBoard.SideWidth + 0.5f, PuzzleBoard.SideHeight + 0.5f);
        }
    }

    static void Pieces(Scene s)
    {
        var root = s.CreateObject(PuzzleNames.Puzzle);
        var sprite = PuzzlesArt.Tile;
        var size = sprite.WorldSize;
        for (int id = 0; id < 15; id++)
        {
            var t = PuzzleBoard.Tile(id);
            var go = Node(s, "Piece_" + (id + 1).ToString("00", System.Globalization.CultureInfo.InvariantCulture), root.Transform, t.Center.X, t.Center.Y);
            go.Transform.LocalScale = new Vector3((t.Width - PuzzleBoard.Seam) / size.X, (t.Height - PuzzleBoard.Seam) / size.Y, 1);
            var r = Sprite(go, sprite, TileOrder);
            r.SetFloat(Renderer.FrameColumns, PuzzleBoard.Columns);
            r.SetFloat(Renderer.FrameRows, PuzzleBoard.Rows);
            var piece = go.AddComponent<Piece>();
            piece.cover = PuzzlesArt.Cover;
            piece.puzzle_1 = PuzzlePictures.Picture(1);
            piece.puzzle_2 = PuzzlePictures.Picture(2);
            piece.puzzle_3 = PuzzlePictures.Picture(3);
            piece.puzzle_4 = PuzzlePictures.Picture(4);
        }
    }

    /// <summary>The puzzle's title above the picture, written by the manager once it knows the puzzle.</summary>
    static TextMesh Title(Scene s)
    {
        // High enough to stay out of a side's view, which reaches 5.6 above the middle.
        var go = Node(s, "PuzzleTitle", null, 0, 6.3f);
        var t = go.AddComponent<TextMesh>();
        t.FontSize = 64;
        t.CharacterSize = 0.016f;
        t.Anchor = TextAnchor.MiddleCenter;
        t.Alignment = TextAlignment.Center;
        t.Color = PuzzlesArt.Gold;
        t.SortingOrder = TitleOrder;
        return t;
    }

    /// <summary>On the camera, so it frames whatever side the camera comes to; it closes in from wider than the view.</summary>
    static void SideFrame(Scene s, Transform camera)
    {
        var frame = Node(s, PuzzleNames.SideFrame, camera);
        frame.Transform.LocalPosition = new Vector3(0, 0, 10);
        var color = Node(s, PuzzleNames.SideFrameColor, frame.Transform);
        var r = Sprite(color, PuzzlesArt.Frame, FrameOrder, Color.White.WithAlpha(0));
        r.DrawMode = SpriteDrawMode.Sliced;
        r.Size = new Vector2(PuzzleBoard.SideWidth + 0.7f, PuzzleBoard.SideHeight + 0.7f);
    }

    static void CloseSelector(Scene s)
    {
        var sel = Node(s, PuzzleNames.CloseSelector, null);
        sel.AddComponent<CanvasGroup>();
        sel.AddComponent<WorldGroup>();
        Sprite(Node(s, "ring", sel.Transform), PuzzlesArt.Ring, SelectorOrder + 2);
        var mask = Node(s, PuzzleNames.CloseSelectorMask, sel.Transform);
        mask.AddComponent<SpriteMask>().Sprite = PuzzlesArt.Disc;
        var energy = Node(s, PuzzleNames.CloseSelectorEnergy, mask.Transform, 0, -1.3f);
        energy.Transform.LocalScale = new Vector3(1, 0, 1);
        var fill = Sprite(energy, PuzzlesArt.Energy, SelectorOrder);
        fill.MaskInteraction = SpriteMaskInteraction.VisibleInsideMask;
        var dim = Sprite(Node(s, "shade", mask.Transform), PuzzlesArt.Disc, SelectorOrder - 1, KitArt.Ink.WithAlpha(0.45f));
        dim.MaskInteraction = SpriteMaskInteraction.None;
        var counter = Node(s, PuzzleNames.CloseSelectorCounter, sel.Transform).AddComponent<TextMesh>();
        counter.FontSize = 72;
        counter.CharacterSize = 0.016f;
        counter.Anchor = TextAnchor.MiddleCenter;
        counter.Alignment = TextAlignment.Center;
        counter.Color = PuzzlesArt.Paper.WithAlpha(0);
        counter.SortingOrder = SelectorOrder + 3;
    }

    static void OpenSelector(Scene s)
    {
        var sel = Node(s, PuzzleNames.OpenSelector, null);
        sel.AddComponent<CanvasGroup>();
        sel.AddComponent<WorldGroup>();
        Sprite(Node(s, "corners", sel.Transform), PuzzlesArt.Bracket, SelectorOrder);
    }

    /// <summary>
    /// The open mode's status panel at the bottom of the screen: its inner rectangle swells with the
    /// piece's attention and its colour pulses every second the piece is played.
    /// </summary>
    static void OpenStatus(Scene s, Transform ui)
    {
        var holder = s.CreateObject("StatusHolder", ui);
        // Under the side, between its bottom row and the key line: the panel keeps the tiles clear.
        holder.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0f), new Vector2(0, 26), new Vector2(700, 420));
        holder.Transform.LocalScale = new Vector3(0.24f, 0.24f, 1);
        var status = s.CreateObject(PuzzleNames.OpenStatus, holder.Transform);
        status.AddComponent<RectTransform>().Stretch();
        status.AddComponent<CanvasGroup>();
        var inner = s.CreateObject(PuzzleNames.OpenStatusInner, status.Transform).AddComponent<UiImage>();
        inner.Color = KitArt.Panel;
        inner.CornerRadius = 60;
        inner.RaycastTarget = false;
        inner.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 325));
        var color = s.CreateObject(PuzzleNames.OpenStatusColor, inner.Transform).AddComponent<UiImage>();
        color.Color = PuzzlesArt.Teal.WithAlpha(0.15f);
        color.CornerRadius = 60;
        color.RaycastTarget = false;
        color.RectTransform.Stretch();
        color.GameObject.AddComponent<StatusPulse>();
        var caption = Ui.Text(inner.Transform, "Caption", "FOCUS", 110, PuzzlesArt.Paper, Alignment.MiddleCenter);
        caption.RectTransform.Stretch(0, 110, 0, 10);
        var track = s.CreateObject(PuzzleNames.OpenStatusMeter, inner.Transform).AddComponent<UiImage>();
        track.Color = Color.Hex("#ffffff24");
        track.CornerRadius = 26;
        track.RaycastTarget = false;
        track.RectTransform.SetAnchors(new Vector2(0, 0), new Vector2(1, 0));
        track.RectTransform.Pivot = new Vector2(0.5f, 0);
        track.RectTransform.AnchoredPosition = new Vector2(0, 56);
        track.RectTransform.SizeDelta = new Vector2(-110, 56);
        var fill = s.CreateObject(PuzzleNames.OpenStatusFill, track.Transform).AddComponent<UiImage>();
        fill.Color = PuzzlesArt.Teal;
        fill.CornerRadius = 26;
        fill.RaycastTarget = false;
        fill.RectTransform.Stretch();
        fill.RectTransform.Pivot = new Vector2(0, 0.5f);
        var meter = status.AddComponent<StatusMeter>();
        meter.inner = inner.RectTransform;
        meter.fill = fill.Transform;
    }

    /// <summary>The end panel's way on: the mission end in a mission, the sensor panel in free play.</summary>
    public static string NextHint(bool mission) => mission ? "Backspace: on to the mission end" : "Backspace: back to the sensor panel";

    static void Score(Scene s, bool mission)
    {
        var score = Node(s, PuzzleNames.Score, null, ScoreHidden.X, ScoreHidden.Y);
        var back = Sprite(Node(s, "Back", score.Transform), PuzzlesArt.Panel, ScoreOrder);
        back.DrawMode = SpriteDrawMode.Sliced;
        back.Size = new Vector2(PuzzleBoard.Width + 0.6f, 4.0f);
        string[] captions = ["Left side", "Center", "Right side"];
        for (int k = 0; k < 3; k++)
        {
            var bar = Node(s, ScoreControl.BarNames[k], score.Transform, PuzzleBoard.SideCentre(k), 0);
            WorldText(s, bar.Transform, "Caption", captions[k], 40, PuzzlesArt.Gold, 0, 1.2f);
            float length = PuzzleBoard.SideWidth - 1.6f;
            var track = Sprite(Node(s, "Track", bar.Transform), PuzzlesArt.BarTrack, ScoreOrder + 1);
            track.DrawMode = SpriteDrawMode.Sliced;
            track.Size = new Vector2(length, 0.62f);
            var fill = Node(s, ScoreControl.BarName, bar.Transform, -length / 2, 0);
            fill.Transform.LocalScale = new Vector3(0, 1, 0);
            var fr = Sprite(fill, PuzzlesArt.BarFill, ScoreOrder + 2);
            fr.DrawMode = SpriteDrawMode.Sliced;
            fr.Size = new Vector2(length, 0.62f);
            WorldText(s, bar.Transform, ScoreControl.ValueName, "", 56, PuzzlesArt.Paper, 0, -1.0f);
        }
        // The game ends here; the way on is the bridge's back key or the pause panel's close.
        var next = WorldText(s, score.Transform, PuzzleNames.ScoreNext, NextHint(mission), 22, PuzzlesArt.Paper.WithAlpha(0.7f), 0, -1.75f);
        next.Transform.LocalPosition = new Vector3(0, -1.72f, 0);
        var control = score.AddComponent<ScoreControl>();
        control.showPosition = ScoreShown;
        control.maxPoint = BestSide;
    }

    static TextMesh WorldText(Scene s, Transform parent, string name, string text, float size, Color color, float x, float y)
    {
        var t = Node(s, name, parent, x, y).AddComponent<TextMesh>();
        t.Text = text;
        t.FontSize = size;
        t.CharacterSize = 0.016f;
        t.Anchor = TextAnchor.MiddleCenter;
        t.Alignment = TextAlignment.Center;
        t.Color = color;
        t.SortingOrder = ScoreOrder + 3;
        return t;
    }
}
