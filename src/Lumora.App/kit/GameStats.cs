using Lumora.Engine;
using Lumora.Engine.UI;

namespace Global;

/// <summary>
/// The in-game panel with the score and the time left. It starts hidden; setting the score or the
/// time reveals that half of the panel, and <see cref="Show"/> the panel itself.
/// </summary>
public class GameStats : Component
{
    public GameObject? GameStats_Score;
    public GameObject? GameStats_Time;
    public UiText? ScoreText;
    public UiText? TimeText;

    protected override void OnCreate()
    {
        GameStats_Score = Find("GameStats_Score");
        GameStats_Time = Find("GameStats_Time");
        ScoreText = Find("ScoreText")?.GetComponent<UiText>();
        TimeText = Find("TimeText")?.GetComponent<UiText>();
    }

    protected override void OnStart() => Hide();

    public void Show() => GameObject.SetActive(true);

    public void Hide()
    {
        GameStats_Score?.SetActive(false);
        GameStats_Time?.SetActive(false);
        GameObject.SetActive(false);
    }

    public void SetScore(float gameScore)
    {
        if (GameStats_Score != null && !GameStats_Score.ActiveSelf) GameStats_Score.SetActive(true);
        if (ScoreText != null) ScoreText.Text = KitFormat.Number(gameScore);
    }

    public void SetTime(float gameTime)
    {
        if (GameStats_Time != null && !GameStats_Time.ActiveSelf) GameStats_Time.SetActive(true);
        if (TimeText != null) TimeText.Text = KitFormat.Time(gameTime);
    }
}
