using Lumora.Engine;
using Lumora.Engine.UI;

namespace Global;

/// <summary>
/// The in-game panel with the score and the time left. It starts hidden; setting the score or the
/// time reveals that half of the panel, and <see cref="Show"/> the panel itself.
/// </summary>
public class GameStats : Component
{
    public GameObject GameStats_Score = null!;
    public GameObject GameStats_Time = null!;
    public UiText ScoreText = null!;
    public UiText TimeText = null!;

    protected override void OnCreate()
    {
        // Below the panel itself: a game's own texts may share these names.
        GameStats_Score = Transform.Need(ObjectNames.StatsScore).GameObject;
        GameStats_Time = Transform.Need(ObjectNames.StatsTime).GameObject;
        ScoreText = Transform.Need<UiText>(ObjectNames.StatsScore + "/" + ObjectNames.StatsScoreText);
        TimeText = Transform.Need<UiText>(ObjectNames.StatsTime + "/" + ObjectNames.StatsTimeText);
    }

    protected override void OnStart() => Hide();

    public void Show() => GameObject.SetActive(true);

    public void Hide()
    {
        GameStats_Score.SetActive(false);
        GameStats_Time.SetActive(false);
        GameObject.SetActive(false);
    }

    public void SetScore(float gameScore)
    {
        if (!GameStats_Score.ActiveSelf) GameStats_Score.SetActive(true);
        ScoreText.Text = KitFormat.Number(gameScore);
    }

    public void SetTime(float gameTime)
    {
        if (!GameStats_Time.ActiveSelf) GameStats_Time.SetActive(true);
        TimeText.Text = KitFormat.Time(gameTime);
    }
}
