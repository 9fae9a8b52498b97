using System.Numerics;
using Global;
using Lumora;
using Lumora.Engine;
using Lumora.Engine.UI;
using static Global.GameScenes;

namespace Zoom;

/// <summary>
/// Builds the "Zoom" scene: the six pictures under "Sequence", the timeline that zooms through them
/// and names each as it comes into focus, the speed readout and key hints, the score and time left,
/// the start menu, the no-signal notice, the result, the pause panel, and the manager.
/// </summary>
public static class ZoomScene
{
    public const string Name = "Zoom";
    public const string SequenceName = "Sequence";

    public static void Preload() => ZoomArt.Preload();

    public static void Build(Scene scene)
    {
        bool keyboard = !Global.InputModes.SensorPlay();

        var cam = MainCamera(scene, 5f, Color.Hex("#0d1420"));

        var bridge = scene.CreateObject(GameBridge.ObjectName).AddComponent<GameInterface>();
        bridge.sensorMode = !keyboard;
        KitPrefabs.ToolsObject(scene);
        var flash = scene.CreateObject(ObjectNames.FlashScreen).AddComponent<FlashScreen>();

        var sequence = scene.CreateObject(SequenceName);
        var levels = new GameObject[ZoomRules.Levels];
        for (int i = 0; i < levels.Length; i++)
        {
            levels[i] = scene.CreateObject("Level_" + i, sequence.Transform);
            var r = levels[i].AddComponent<SpriteRenderer>();
            r.Sprite = ZoomArt.Picture(i);
            // The deeper picture lies over the one it grows out of.
            r.SortingOrder = i;
        }

        var hud = Ui.Canvas(scene, "ZoomHud", 20);
        var captions = Captions(hud, out var echoes);
        // Under the time left, which the score and time panel keeps in the top-right corner.
        var speed = Ui.Glass(hud, "SpeedPanel", Theme.Game, 16);
        Ui.AtEdge(speed.RectTransform, Edge.TopRight, new Vector2(-24, -116), new Vector2(200, 44));
        var speedText = Ui.Text(speed.Transform, "SpeedText", "", 22, Theme.Game.Ink, Alignment.MiddleCenter);
        speedText.RectTransform.Stretch();
        string hint = keyboard
            ? "Keyboard play:  1 stops    2 slow    3    4    5    6 fastest"
            : "Sensor play:  steady attention zooms fast, a little less goes slowly, a wandering mind holds the picture";
        var back = Ui.Glass(hud, "HintPanel", Theme.Game, 16);
        Ui.AtEdge(back.RectTransform, Edge.Bottom, new Vector2(0, 14), new Vector2(keyboard ? 700 : 1060, 40));
        Ui.Text(back.Transform, "HintText", hint, 19, Theme.Game.Ink, Alignment.MiddleCenter).RectTransform.Stretch();
        var notice = SignalNotice.Plate(hud, Theme.Game);

        var timeline = scene.CreateObject(GameManager.TimelineName);
        var director = timeline.AddComponent<TimelinePlayer>();
        Sequence(director, levels, captions, echoes);
        timeline.AddComponent<TimelineController>().director = director;

        var stats = KitPrefabs.GameStats(scene);
        var menu = KitPrefabs.Menu(scene, "Zoom", "Into a valley in spring, and deeper",
            ("Time", [.. GameManager.PlayMinutes.Select(m => m + " min")]));
        var result = ResultPanel.Add(scene, "Points", "Zoom", "Time bonus");

        var gm = scene.CreateObject(ObjectNames.GameManager).AddComponent<GameManager>();
        gm.GameMenu = menu;
        gm.FlashScreen = flash;
        gm.noSignal = notice;
        gm.speedText = speedText;
        gm.Stats = stats;
        gm.Result = result;
        menu.OnPressStart.AddListener(gm.MenuStartPress);

        PausePanel.Add(scene);
    }

    /// <summary>
    /// The timeline: one track zooms (each picture's size, and which are on screen), and one track per
    /// picture shows its name while it is in focus, fading at both ends.
    /// </summary>
    static void Sequence(TimelinePlayer director, GameObject[] levels, UiText[] captions, UiText[] echoes)
    {
        director.Duration = ZoomRules.Duration;
        director.WrapMode = TimelineWrapMode.Hold;
        var transforms = levels.Select(l => l.Transform).ToArray();
        director.AddTrack("Zoom").AddAction(0, ZoomRules.Duration, p =>
        {
            double depth = ZoomRules.Depth(p * ZoomRules.Duration);
            for (int i = 0; i < levels.Length; i++)
            {
                bool on = ZoomRules.Visible(depth, i);
                if (levels[i].ActiveSelf != on) levels[i].SetActive(on);
                if (!on) continue;
                float s = ZoomRules.Scale(depth, i);
                transforms[i].LocalScale = new Vector3(s, s, 1);
            }
            for (int i = 0; i < captions.Length; i++)
            {
                // Full while the picture is near its own size, gone a third of a step either side.
                float a = Math.Clamp(1.6f - 4.5f * (float)Math.Abs(depth - i), 0f, 1f);
                captions[i].Color = captions[i].Color.WithAlpha(a);
                echoes[i].Color = echoes[i].Color.WithAlpha(a * 0.6f);
            }
        });
        for (int i = 0; i < captions.Length; i++)
        {
            double from = i == 0 ? 0 : ZoomRules.TimeOf(i - 0.36);
            double to = i == captions.Length - 1 ? ZoomRules.Duration : ZoomRules.TimeOf(i + 0.36);
            director.AddTrack("Caption " + i, captions[i].Transform.Parent!.GameObject).AddActivation(from, to - from);
        }
    }

    /// <summary>Each picture's name, with a dark echo under it so it reads on the bright valley as on the deep red.</summary>
    static UiText[] Captions(Transform hud, out UiText[] echoes)
    {
        var captions = new UiText[ZoomArt.Titles.Length];
        echoes = new UiText[captions.Length];
        for (int i = 0; i < captions.Length; i++)
        {
            var holder = Ui.Node(hud, "Caption_" + i, 0, 0, 900, 56).GetComponent<RectTransform>()!;
            Ui.AtEdge(holder, Edge.Bottom, new Vector2(0, 78), new Vector2(900, 56));
            var echo = Ui.Text(holder.Transform, "Echo", ZoomArt.Titles[i], 40, KitArt.Ink, Alignment.MiddleCenter);
            echo.RectTransform.Stretch(3, -3, -3, 3);
            var t = Ui.Text(holder.Transform, "Title", ZoomArt.Titles[i], 40, Theme.Game.Ink, Alignment.MiddleCenter);
            t.RectTransform.Stretch();
            captions[i] = t;
            echoes[i] = echo;
        }
        return captions;
    }
}
