using System.Collections;
using System.Numerics;
using Lumora.Engine;
using Lumora.Engine.UI;

namespace Global;

/// <summary>
/// The result of a run, over the play field at its end: a title, a line under it, rows of caption
/// and value (the points first) and a continue button. Return or the button closes it and raises
/// <see cref="OnContinue"/> one frame later, so the key that closed it cannot also reach the menu
/// that comes back.
/// <code>
/// var result = ResultPanel.Add(scene, "Points", "Time high", "Crashes");
/// result.OnContinue.AddListener(manager.MenuAgain);
/// result.Show("Landed", "Your flight", "240", "0:24", "1");
/// </code>
/// </summary>
public class ResultPanel : Component
{
    public const string ObjectName = "Result", TitleName = "Result_Title", SubtitleName = "Result_Subtitle",
        ContinueName = "Result_Continue", ValuePrefix = "Result_Value";

    public GameEvent OnContinue = new();
    public UiText? Title, Subtitle;
    public UiText[] Values = [];
    bool closing;

    public bool IsShown => GameObject.ActiveSelf;

    /// <summary>Shows the panel with these texts, one value per row in the order the rows were made.</summary>
    public void Show(string title, string subtitle, params string[] values)
    {
        if (Title != null) Title.Text = title;
        if (Subtitle != null) Subtitle.Text = subtitle;
        for (int i = 0; i < Values.Length; i++) Values[i].Text = i < values.Length ? values[i] : "";
        closing = false;
        GameObject.SetActive(true);
    }

    public void Hide() => GameObject.SetActive(false);

    protected override void OnUpdate()
    {
        if (!closing && Input.GetKeyDown(Key.Return)) Continue();
    }

    /// <summary>Closes the panel; the continue event follows in the next frame.</summary>
    public void Continue()
    {
        if (closing || !IsShown) return;
        closing = true;
        Host.FindComponent<Tools>()?.GetComponent<AudioManager>()?.Play("FX_Tick3");
        StartRoutine(Close());
    }

    IEnumerator Close()
    {
        yield return null;
        // The rest of this step runs although the panel goes inactive first.
        GameObject.SetActive(false);
        OnContinue.Invoke();
    }

    const float Width = 620, RowHeight = 50, RowStep = 60, Top = 118;

    /// <summary>The panel, hidden, on a canvas of its own above the game's overlays, with a row for each caption.</summary>
    public static ResultPanel Add(Scene scene, params string[] captions)
    {
        var theme = Theme.Game;
        var canvas = Ui.Canvas(scene, "ResultCanvas", 60);
        var panel = Ui.Glass(canvas, ObjectName, theme);
        float height = Top + captions.Length * RowStep + 96;
        Ui.AtEdge(panel.RectTransform, Edge.Center, Vector2.Zero, new Vector2(Width, height));
        var root = panel.Transform;
        var result = panel.GameObject.AddComponent<ResultPanel>();
        result.Title = Ui.Text(root, TitleName, "", 0, 22, Width, 50, theme.Display, theme.Ink, Alignment.MiddleCenter);
        result.Subtitle = Ui.Text(root, SubtitleName, "", 0, 72, Width, 28, theme.Heading, theme.Accent, Alignment.MiddleCenter);

        result.Values = new UiText[captions.Length];
        for (int i = 0; i < captions.Length; i++)
        {
            float y = Top + i * RowStep;
            Ui.Box(root, "Result_Row" + i, 40, y, Width - 80, RowHeight, theme.Calm, theme.CardRadius).RaycastTarget = false;
            Ui.Text(root, "Result_Caption" + i, captions[i], 62, y, 300, RowHeight, theme.Heading + 4, theme.Accent);
            result.Values[i] = Ui.Text(root, ValuePrefix + i, "", 300, y, Width - 362, RowHeight, theme.Title - 4, theme.Ink, Alignment.MiddleRight);
        }

        var button = Ui.Button(root, ContinueName, "CONTINUE", (Width - 240) / 2, height - 78, 240, 54, result.Continue, theme.Accent, theme.Heading + 6);
        button.GetComponent<UiImage>()!.CornerRadius = theme.ControlRadius;
        if (button.GetComponent<UiTextHolder>()?.Label is { } label) label.Color = theme.OnAccent;
        panel.GameObject.SetActive(false);
        return result;
    }
}
