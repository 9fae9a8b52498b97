using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using Global;
using Lumora.Engine;
using Lumora.Engine.UI;

namespace Lumora.Scenes;

/// <summary>
/// A scene to look at and listen to the shared game kit: every effect and every sound on a key,
/// with the keys listed on screen. Until the first key it runs a tour of the effects by itself.
/// </summary>
public static class KitGalleryScene
{
    public const string Name = "KitGallery";

    /// <summary>Top of the gallery's panels: just below the score and time panels.</summary>
    const float Top = 116, Margin = 12;

    public static void Build(Scene scene)
    {
        // The gallery shows the kit in a wide and in a tall window alike.
        scene.Host.Screen.FitsWindow = true;
        var camera = scene.CreateObject("Main Camera").AddComponent<Camera>();
        camera.OrthographicSize = 5f;
        camera.Background = Color.Hex("#1b2a3a");
        camera.Transform.Position = new Vector3(0, 0, -10);

        Backdrop(scene);
        KitPrefabs.ToolsObject(scene);
        KitPrefabs.AudioObject(scene, ObjectNames.FocusAudio, "FX_Focus");
        KitPrefabs.GameShow(scene);
        KitPrefabs.Focus(scene).Transform.Position = new Vector3(0, 0, -1);
        KitPrefabs.Clock(scene);
        KitPrefabs.GameStats(scene);
        KitPrefabs.GamePoints(scene);
        KitPrefabs.Menu(scene, "Kit Gallery", "a start menu", ("Level", ["1", "2", "3", "4"]), ("Time", ["1 min", "3 min", "5 min", "free"]));

        var card = scene.CreateObject(KitGallery.Card);
        var cardArt = card.AddComponent<SpriteRenderer>();
        cardArt.Sprite = Art.RoundedRect(160, 220, 24, Brush.Vertical(KitArt.Teal, Color.Hex("#2f7f8c")), 6, KitArt.Paper, 100f, "gallery-card");
        cardArt.SortingOrder = 10;

        var t = Theme.Game;
        var ui = Ui.Canvas(scene, "GalleryCanvas", 40);
        // The key list under the score panel: at the left of a wide window, across the top of a tall one.
        var body = Ui.Flow(ui, "Body", Top, Margin);
        var keysPanel = Ui.Panel(body, KitGallery.KeysPanel, KitGallery.KeysW, new Padding(14, 6, 10, 10), theme: t);
        var keys = Ui.Text(keysPanel.Transform, KitGallery.KeyListText, KitGallery.KeyList, t.Body, t.Ink, Alignment.UpperLeft);
        keys.LineSpacing = 1.15f;

        // What was called back and the sound chosen, centred along the bottom edge; a narrow window narrows it.
        var footer = Ui.Row(ui, "StatusBar", StatusH, align: Alignment.MiddleCenter);
        Ui.BandAtBottom(footer.GameObject.GetComponent<RectTransform>()!, Margin, 14, Margin, StatusH);
        var statusBack = Ui.Card(footer, KitGallery.StatusPanel, StatusH, StatusW, theme: t, minWidth: 0);
        statusBack.RaycastTarget = false;
        var sound = Ui.Text(statusBack.Transform, KitGallery.SoundName, "", t.Heading, t.Accent, Alignment.MiddleCenter);
        Ui.Band(sound.RectTransform, 10, 12, 10, 30);
        var status = Ui.Text(statusBack.Transform, KitGallery.Status, "", t.Heading, t.Warm, Alignment.MiddleCenter);
        Ui.Band(status.RectTransform, 10, 46, 10, 30);

        var gallery = scene.CreateObject("Gallery");
        gallery.AddComponent<AudioSource>();
        gallery.AddComponent<KitGallery>();
    }

    const float StatusW = 760, StatusH = 84;

    /// <summary>A calm landscape to watch the overlays against: sky, sun, hills and a lake.</summary>
    static void Backdrop(Scene scene)
    {
        void Sprite(string name, Sprite sprite, Vector3 position, Vector3 scale, int order)
        {
            var go = scene.CreateObject(name);
            var r = go.AddComponent<SpriteRenderer>();
            r.Sprite = sprite;
            r.SortingOrder = order;
            go.Transform.Position = position;
            go.Transform.LocalScale = scale;
        }
        Sprite("Sky", Art.LinearGradient(8, 256, Color.Hex("#f7c59f"), Color.Hex("#2a5470"), false, 25.6f, "gallery-sky"), Vector3.Zero, new Vector3(60, 1.05f, 1), -100);
        Sprite("Sun", Art.Glow(256, Color.Hex("#ffe8b0"), 1.4f, 64f, "gallery-sun"), new Vector3(2.5f, 1.2f, 0), Vector3.One, -90);
        Sprite("FarHills", Art.Ellipse(512, 200, Brush.Vertical(Color.Hex("#4d7c8a"), Color.Hex("#2e5866")), 40f, "gallery-far"), new Vector3(-3, -3.2f, 0), new Vector3(1.4f, 1f, 1), -80);
        Sprite("NearHills", Art.Ellipse(512, 200, Brush.Vertical(Color.Hex("#3b6b58"), Color.Hex("#1f3f34")), 40f, "gallery-near"), new Vector3(5, -4.4f, 0), new Vector3(1.5f, 1f, 1), -70);
        Sprite("Lake", Art.Ellipse(512, 64, Brush.Horizontal(Color.Hex("#6fb3c8aa"), Color.Hex("#9fd4e0aa")), 40f, "gallery-lake"), new Vector3(-1.5f, -4.6f, 0), new Vector3(0.9f, 1, 1), -60);
    }
}

/// <summary>Plays the kit's effects and the sound bank on keys and tells what called back when.</summary>
public class KitGallery : Component
{
    /// <summary>The gallery's own objects that it and its tests find: the card the tweens move, the status and sound texts, the key list.</summary>
    public const string Card = "Card", StatusPanel = "StatusPanel", Status = "Status", SoundName = "SoundName", KeysPanel = "KeysPanel", KeyListText = "Keys";

    public const string KeyList =
        "EFFECTS\n" +
        "1  iris closes onto the play field\n" +
        "2  iris opens from the play field\n" +
        "3  clock blinks (time is up)\n" +
        "4  flash to white      5  fade to black\n" +
        "6  focus closes, calls back at once\n" +
        "7  focus opens, calls back 2 s later\n" +
        "8  stand-alone clock\n" +
        "9 / 0  points rise / sink\n" +
        "R  rising hit points   P / Z  points rise / zoom\n" +
        "G / B  score pop-up green / red\n" +
        "T  score and time panel   M  start menu\n" +
        "F1 flip  F2 blink  F3 seek  F4 zoom  F5 tint\n" +
        "SOUNDS\n" +
        "PgUp / PgDn  choose   Space  play   S  stop\n" +
        "Arrows and Return drive the menu";

    /// <summary>
    /// What the key panel says while the start menu is open: the full list would cover the menu's
    /// left side, so it gives way to the keys that work the menu.
    /// </summary>
    public const string MenuKeyList =
        "START MENU\n" +
        "Up / Down  choose a row\n" +
        "Left / Right  change it\n" +
        "Return  press START\n" +
        "M  close the menu";

    public const float KeysW = 440, MenuKeysW = 250;

    // Where the card and the stand-alone clock stand: right of the start menu in a wide view, below it
    // in a tall one, so the menu never opens over them and the key list never covers them.
    static readonly Vector3 CardWide = new(5.4f, -1.0f, 0), ClockWide = new(5.5f, 2.2f, 0);
    static readonly Vector3 CardTall = new(1.5f, -2.8f, 0), ClockTall = new(-1.3f, -2.8f, 0);

    Tools tools = null!;
    GameShow show = null!;
    Global.Focus focus = null!;
    Global.Clock clock = null!;
    GameStats stats = null!;
    GamePoints points = null!;
    GameMenu menu = null!;
    GameObject card = null!;
    UiText status = null!, soundName = null!, keyList = null!;
    Transform keysPanel = null!;
    bool keysForMenu;
    Vector2 placedFor;
    bool tall;
    float halfViewWidth = 5f * 16 / 9;
    AudioSource jukebox = null!;
    TemplatePool risingPoints = null!, pointsLabels = null!, scorePoints = null!;
    readonly Random random = new(7);
    int soundIndex;
    float score, timeLeft = FullTime;
    bool touring = true, zoomed;
    Routine? tour;

    const float FullTime = 90f;
    /// <summary>Pop-ups of each kind made with the scene: more than the tour or quick keys show at once.</summary>
    const int PopUpsMadeAhead = 6;

    // Texts shown again and again, made once for the program: the score pop-ups' gains and losses,
    // and each effect's report as it is first written (up to a bound, past which a report is made
    // each time it shows).
    static readonly string[] Gains = KitFormat.Table(10, static n => "+" + n.ToString(CultureInfo.InvariantCulture));
    static readonly string[] Losses = KitFormat.Table(10, static n => "-" + n.ToString(CultureInfo.InvariantCulture));
    static readonly ConcurrentDictionary<(string What, long Hundredths), string> Reports = new();
    const int MaxReports = 4096;

    Timing irisClosing = null!, irisOpening = null!, showClock = null!, flash = null!, fade = null!, focusClose = null!, focusOpen = null!,
        clockBlink = null!, flip = null!, blink = null!, seek = null!, zoomIn = null!, zoomOut = null!, tint = null!;

    protected override void OnCreate()
    {
        tools = Need<Tools>(ObjectNames.Tools);
        show = Need<GameShow>(ObjectNames.GameShow);
        // The stand-alone iris and clock, at the root: the show has its own of each.
        focus = Need<Global.Focus>("/" + ObjectNames.Focus);
        clock = Need<Global.Clock>("/" + ObjectNames.Clock);
        stats = Need<GameStats>(ObjectNames.GameStats);
        points = Need<GamePoints>(ObjectNames.GamePoints);
        menu = Need<GameMenu>(ObjectNames.GameMenu);
        card = Need(Card);
        status = Need<UiText>(Status);
        soundName = Need<UiText>(SoundName);
        keyList = Need<UiText>(KeyListText);
        keysPanel = Need(KeysPanel).Transform;
        jukebox = GetComponent<AudioSource>()!;
        menu.OnPressStart.AddListener(() => Say("menu: start pressed"));
        menu.OnPressSound.AddListener(() => Say("menu: sound button"));
        menu.OnPressSensor.AddListener(() => Say("menu: sensor event, after its tick"));
        irisClosing = new(this, "iris closing");
        irisOpening = new(this, "iris opening");
        showClock = new(this, "clock");
        flash = new(this, "flash (at its peak)");
        fade = new(this, "fade (at its peak)");
        focusClose = new(this, "focus close, no wait");
        focusOpen = new(this, "focus open, 2 s wait");
        clockBlink = new(this, "stand-alone clock");
        flip = new(this, "flip (at zero width)");
        blink = new(this, "blink (at zero size)");
        seek = new(this, "seek");
        zoomIn = new(this, "camera zoom in");
        zoomOut = new(this, "camera zoom out");
        tint = new(this, "tint flash");
    }

    protected override void OnStart()
    {
        PlaceForView();
        menu.Hide();
        stats.Show();
        risingPoints = WarmPool(KitPrefabs.RisingPointsTemplate(), PopUpsMadeAhead);
        pointsLabels = WarmPool(KitPrefabs.PointsTemplate(), PopUpsMadeAhead);
        points.MakeAhead(PopUpsMadeAhead);
        // The tour's floating points, flashes and iris have about a dozen tweens and delays going at once.
        tools.MakeRunsAhead(16, 4);
        scorePoints = WarmPool(KitPrefabs.ScorePointTemplate(), PopUpsMadeAhead);
        ShowSound();
        Say("a tour of the kit runs until the first key");
        tour = StartRoutine(Tour());
    }

    void Say(string text) => status.Text = text;

    TemplatePool WarmPool(Template template, int count)
    {
        var pool = new TemplatePool(Host, template);
        var made = new GameObject[count];
        for (int i = 0; i < count; i++) made[i] = pool.Get(null, Vector3.Zero, Quaternion.Identity, Scene);
        for (int i = count - 1; i >= 0; i--) pool.Release(made[i]);
        return pool;
    }

    /// <summary>
    /// An effect on a key and what the status says of it: "what..." while it runs, then when it called
    /// back, counted from the latest key. Its callbacks are made once, and a report once written is
    /// kept, so an effect played again makes no new delegate or text.
    /// </summary>
    sealed class Timing
    {
        readonly KitGallery gallery;
        readonly string running, calledBack;
        double start;

        public readonly GameShow.Callback Show;
        public readonly Tools.Callback Tool;
        public readonly Global.Focus.Callback Focus;
        public readonly Global.Clock.Callback Clock;
        public readonly Tools.DelegateFunction Move;

        public Timing(KitGallery gallery, string what)
        {
            this.gallery = gallery;
            running = what + "...";
            calledBack = what + ": called back after ";
            Show = Report;
            Tool = Report;
            Focus = Report;
            Clock = Report;
            Move = Report;
        }

        public Timing Begin()
        {
            start = gallery.Time.SinceStart;
            gallery.Say(running);
            return this;
        }

        void Report()
        {
            long hundredths = (long)Math.Round((gallery.Time.SinceStart - start) * 100, MidpointRounding.AwayFromZero);
            var key = (calledBack, hundredths);
            if (!Reports.TryGetValue(key, out var text))
            {
                text = calledBack + (hundredths / 100.0).ToString("0.00", CultureInfo.InvariantCulture) + " s";
                if (Reports.Count < MaxReports) Reports.TryAdd(key, text);
            }
            gallery.Say(text);
        }
    }

    System.Collections.IEnumerator Tour()
    {
        // One wait of each length, used every round.
        var half = new WaitForSeconds(0.5f);
        var one = new WaitForSeconds(1.0f);
        var oneAndHalf = new WaitForSeconds(1.5f);
        var oneEight = new WaitForSeconds(1.8f);
        var two = new WaitForSeconds(2.0f);
        var twoAndHalf = new WaitForSeconds(2.5f);
        while (true)
        {
            yield return half;
            Run(Key.Alpha1);
            yield return two;
            Run(Key.Alpha4);
            yield return one;
            Run(Key.Alpha9); Run(Key.Alpha9); Run(Key.R); Run(Key.P); Run(Key.G);
            yield return oneAndHalf;
            Run(Key.Alpha3);
            yield return twoAndHalf;
            Run(Key.Alpha2);
            yield return oneEight;
            Run(Key.Alpha5);
            yield return oneAndHalf;
        }
    }

    static readonly Key[] Keys =
    [
        Key.Alpha1, Key.Alpha2, Key.Alpha3, Key.Alpha4, Key.Alpha5, Key.Alpha6, Key.Alpha7, Key.Alpha8, Key.Alpha9, Key.Alpha0,
        Key.R, Key.P, Key.Z, Key.G, Key.B, Key.T, Key.M, Key.F1, Key.F2, Key.F3, Key.F4, Key.F5,
        Key.PageUp, Key.PageDown, Key.Space, Key.S,
    ];

    protected override void OnUpdate()
    {
        foreach (var k in Keys)
        {
            if (!Input.GetKeyDown(k)) continue;
            if (touring) { touring = false; StopRoutine(tour); }
            Run(k);
        }
        ShowKeys(menu.GameObject.ActiveSelf);
        PlaceForView();
        timeLeft = MathF.Max(0, timeLeft - Time.DeltaTime);
        stats.SetTime(timeLeft);
        stats.SetScore(score);
    }

    /// <summary>A point for a pop-up: right of the key list in a wide view, below it in a tall one (it rises a unit).</summary>
    Vector3 SomewhereInView()
    {
        float right = MathF.Min(6, halfViewWidth - 0.8f);
        float x = (float)(random.NextDouble() * (right + 2) - 2);
        float y = (float)random.NextDouble();
        return new(x, tall ? y * 3 - 3.2f : y * 4 - 2, 0);
    }

    /// <summary>Puts the card and the clock where the view's shape has room for them, when that shape changes.</summary>
    void PlaceForView()
    {
        var size = Host.Screen.Size;
        if (size == placedFor) return;
        placedFor = size;
        halfViewWidth = 5f * size.X / size.Y;
        tall = size.Y > size.X;
        card.Transform.Position = tall ? CardTall : CardWide;
        clock.Transform.Position = tall ? ClockTall : ClockWide;
    }

    void Run(Key k)
    {
        switch (k)
        {
            case Key.Alpha1: show.FocusClose(irisClosing.Begin().Show); break;
            case Key.Alpha2: show.FocusOpen(irisOpening.Begin().Show); break;
            case Key.Alpha3: show.Clock(showClock.Begin().Show); break;
            case Key.Alpha4: show.Flash(flash.Begin().Tool); break;
            case Key.Alpha5: show.Fade(fade.Begin().Tool); break;
            case Key.Alpha6: focus.Close(focusClose.Begin().Focus, 0); break;
            case Key.Alpha7: focus.Open(focusOpen.Begin().Focus, 2); break;
            case Key.Alpha8: clock.Blink(clockBlink.Begin().Clock); break;
            case Key.Alpha9 or Key.Alpha0:
                {
                    float value = random.Next(1, 40) * 10;
                    score += value;
                    points.Create(value, k == Key.Alpha9 ? "riseUP" : "riseDOWN", SomewhereInView(), 1f);
                    Say(k == Key.Alpha9 ? "points rise" : "points sink");
                    break;
                }
            case Key.R:
                {
                    var copy = risingPoints.Get(null, SomewhereInView(), Quaternion.Identity, Scene);
                    copy.GetComponent<RisingPoints>()!.SetPoints(random.Next(1, 9) * 25);
                    Say("rising hit points");
                    break;
                }
            case Key.P or Key.Z:
                {
                    var copy = pointsLabels.Get(null, SomewhereInView(), Quaternion.Identity, Scene);
                    var p = copy.GetComponent<Points>()!;
                    p.FontSize(60);
                    if (k == Key.P) p.Rise(random.Next(1, 99)); else p.Zoom(random.Next(1, 99));
                    Say(k == Key.P ? "points rise" : "points zoom");
                    break;
                }
            case Key.G or Key.B:
                {
                    var copy = scorePoints.Get(null, SomewhereInView(), Quaternion.Identity, Scene);
                    var sp = copy.Transform.GetChild(0).GameObject.GetComponent<ScorePoint>()!;
                    if (k == Key.G) { sp.SetText(Gains[random.Next(1, 9)]); sp.SetGreen(); }
                    else { sp.SetText(Losses[random.Next(1, 9)]); sp.SetRed(); }
                    Say("score pop-up");
                    break;
                }
            case Key.T:
                if (stats.GameObject.ActiveSelf) stats.Hide(); else { stats.Show(); timeLeft = FullTime; }
                break;
            case Key.M:
                if (menu.GameObject.ActiveSelf) menu.Hide(); else menu.Show();
                break;
            case Key.F1: tools.Flip_Horizontal(card, 0.6f, flip.Begin().Tool); break;
            case Key.F2: tools.Blink(card, 0.6f, blink.Begin().Tool); break;
            case Key.F3:
                {
                    var done = seek.Begin().Move;
                    var p = SomewhereInView();
                    tools.MoveToPosition(card, new Vector2(MathF.Max(p.X - 3, 0.8f - halfViewWidth), p.Y), done);
                    break;
                }
            case Key.F4:
                zoomed = !zoomed;
                tools.CameraZoom(zoomed ? 3.5f : 5f, 0.8f, (zoomed ? zoomIn : zoomOut).Begin().Tool, "ease_inout");
                break;
            case Key.F5: tools.Flash(card, new Vector3(KitArt.Amber.R, KitArt.Amber.G, KitArt.Amber.B), 0.6f, tint.Begin().Tool); break;
            case Key.PageUp: soundIndex = (soundIndex + SoundBank.Names.Count - 1) % SoundBank.Names.Count; ShowSound(); break;
            case Key.PageDown: soundIndex = (soundIndex + 1) % SoundBank.Names.Count; ShowSound(); break;
            case Key.Space:
                {
                    var name = SoundBank.Names[soundIndex];
                    jukebox.Stop();
                    jukebox.Clip = SoundBank.Get(name);
                    jukebox.Loop = SoundBank.IsLoop(name);
                    jukebox.Play();
                    ShowSound();
                    break;
                }
            case Key.S: jukebox.Stop(); ShowSound(); break;
        }
    }

    void ShowKeys(bool forMenu)
    {
        if (forMenu == keysForMenu) return;
        keysForMenu = forMenu;
        keyList.Text = forMenu ? MenuKeyList : KeyList;
        Ui.AskWidth(keysPanel, forMenu ? MenuKeysW : KeysW);
    }

    void ShowSound()
    {
        var name = SoundBank.Names[soundIndex];
        string length = SoundBank.TryGet(name, out var clip) ? FormattableString.Invariant($"{clip.Length:0.00} s") : "";
        string playing = jukebox.IsPlaying && jukebox.Clip?.Name == name ? "  (playing)" : "";
        soundName.Text = $"sound {soundIndex + 1}/{SoundBank.Names.Count}: {name} {length}{(SoundBank.IsLoop(name) ? " loop" : "")}{playing}";
    }
}
