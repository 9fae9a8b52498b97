/*
 * Covers games opened without a mission, and the sensor panel's start control that leads to them.
 * The panel either starts a game or opens the journeys, depending on what was visited before. Free
 * play runs through the same GameRun calls as a mission, yet must not touch the saved progress.
 */
using Lumora.App.Tests.Sensors;
using Lumora.Engine;

namespace Lumora.App.Tests.Flow;

/// <summary>Games played outside a mission, and the sensor panel's start control that opens them.</summary>
public sealed class FreePlayTests : SensorTest
{
    [Theory]
    [InlineData("Life", "Start Life")]
    [InlineData("Dam", "Start Dam")]
    [InlineData("AsteroidBelt", "Start Asteroid belt")]
    [InlineData("MenuJourney", "Open journeys")]
    public void The_start_control_says_in_words_what_it_opens(string scene, string label)
        => Assert.Equal(label, FlowScenes.StartText(scene));

    [Fact]
    public void After_a_visit_to_the_journeys_the_start_control_opens_them_without_starting_a_game()
    {
        var m = Boot();
        m.LoadJOURNEY();
        Host.RunFrame();
        Host.Engine.LoadScene(FlowScenes.SensorPanel);
        Host.RunFrames(2);
        var panel = Host.Engine.FindComponent<SensorMenuPanel>()!;
        Assert.Equal("Open journeys", panel.StartLabel!.Text);
        // Opening the journeys is not a run: the kind stays None and the protocol must not report
        // a started game.
        panel.GoToGameMenu();
        Host.RunFrame();
        Assert.Equal(FlowScenes.MenuJourney, Host.Engine.ActiveSceneName);
        Assert.Equal(GameRun.RunKind.None, GameRun.Kind);
        Assert.False(P.IsGameStarted);
    }

    [Theory]
    [InlineData("sensor panel start")]
    [InlineData("scene opened directly")]
    public void Free_play_leaves_an_existing_progress_file_byte_for_byte_as_it_was(string how)
    {
        using var drive = new MissionDrive(Host, Clock);
        drive.Boot();
        // Saved first so that there is a file to compare; its bytes are then held against those
        // after play, leaving and another second on the panel.
        LoggerManager.Instance!.SaveGame();
        string path = Path.Combine(Host.DataPath, LoggerManager.LoggerFilename);
        byte[] before = File.ReadAllBytes(path);
        drive.StartSimulation();

        // Both ways in must count as free play, including a scene loaded with no run prepared
        // beforehand.
        if (how == "sensor panel start") Host.Engine.FindComponent<SensorMenuPanel>()!.GoToGameMenu();
        else Host.Engine.LoadScene("Dam");
        drive.Play(4);
        Assert.False(GameRun.IsMission);
        GameRun.Leave(Host.Engine);
        drive.Until("back to the sensor panel", () => Host.Engine.ActiveSceneName == FlowScenes.SensorPanel, 2);
        drive.Play(1);
        // The program's end would close a mission here; free play has none to save.
        Assert.False(GameRun.FinishMission());

        Assert.Equal(before, File.ReadAllBytes(path));
    }
}
