using System.Collections;
using Global;
using Lumora.App.Tests.Flow;
using Lumora.App.Tests.Modules.Lanterns;
using Lumora.App.Tests.Sensors;
using Lumora.Engine;
using Lumora.Scenes;

namespace Lumora.App.Tests.Modules;

/// <summary>A game added by its folder and one registration line, played as a mission from the journeys to its record.</summary>
public sealed class AddingAGameTests : SensorTest
{
    [Fact]
    public void A_game_registered_by_one_line_is_played_as_a_mission_and_recorded_then_leaves_no_trace()
    {
        using (GameModules.Register(new LanternsModule()))
        {
            // The journeys know it by its slot, the bank has its sound, --script finds its script.
            Assert.Equal(("Lanterns", "Start Lanterns"), (FlowScenes.GameScene(1, 1), FlowScenes.StartText("Lanterns")));
            Assert.True(SoundBank.Get(LanternsModule.LitSound).LengthExact > 0);
            Assert.NotNull(ScriptRun.Find("lanterns"));

            using var host = new HeadlessHost(LumoraScenes.Create());
            DataFolder.Path = host.DataPath;
            using var drive = new MissionDrive(host, Clock);
            drive.Boot();
            drive.StartSimulation();
            // A mission for it in the second journey, as a trainee's progress file would list it.
            ((IList)Game.Current!.JourneyMissions[1]!).Add(new Mission(1, "", 1, "mission 2", "incomplete", 0, 0, 0));
            Assert.Equal("Lanterns", drive.OpenMission(1, 1));
            drive.ToMissionEnd(6);
            drive.LeaveForJourneys();

            // Three lanterns in three seconds: the result, the time and the status go to every record.
            var saved = drive.SavedMission(1, 1);
            Assert.Equal(("completed", 3L, 3), (saved.Status, saved.Time, saved.Points));
            var entry = drive.LastSession();
            Assert.Equal(("Lanterns", true, "mission 2", 3), (entry.Game, entry.IsMission, entry.MissionName, entry.Points));
        }

        Assert.Null(FlowScenes.GameScene(1, 1));
        Assert.False(FlowScenes.IsGame("Lanterns"));
        Assert.False(SoundBank.Contains(LanternsModule.LitSound));
        Assert.False(LumoraScenes.Create().Contains("Lanterns"));
    }

    /// <summary>A module taking what another has: a scene, a sound name or a mission slot.</summary>
    sealed class Clash(string scene, string sound, int journey, int? mission) : GameModule
    {
        public override string Name => "Clash";
        public override IEnumerable<(string Name, Action<Scene> Build)> Scenes => [(scene, _ => { })];
        public override IEnumerable<BankSound> Sounds => [BankSound.Effect(sound, () => new SynthRecipe(SoundBank.SampleRate))];
        public override IEnumerable<MissionSlot> Missions => [new MissionSlot(journey, mission, scene)];
    }

    [Theory]
    [InlineData("Dam", "FX_Clash", 5, 0, "Scene \"Dam\" is built by both Dam and Clash.")]
    [InlineData("Clash", "FX_Tick", 5, 0, "The sound bank already has a sound \"FX_Tick\".")]
    [InlineData("Clash", "FX_Clash", 0, 2, "Journey 1, mission 3 is claimed by both Asteroid belt and Clash.")]
    [InlineData("Clash", "FX_Clash", 2, null, "Journey 3, mission any is claimed by both Life and Clash.")]
    public void A_module_taking_a_scene_a_sound_or_a_mission_another_has_is_refused_and_changes_nothing(string scene, string sound, int journey, int? mission, string error)
    {
        int before = GameModules.All.Count;
        IDisposable? accepted = null;
        try
        {
            var e = Assert.Throws<InvalidOperationException>(() => accepted = GameModules.Register(new Clash(scene, sound, journey, mission)));
            Assert.Equal(error, e.Message);
        }
        finally { accepted?.Dispose(); }   // one let in by mistake must not stay for the other tests
        Assert.Equal(before, GameModules.All.Count);
        Assert.False(SoundBank.Contains("FX_Clash"));
    }

    [Fact]
    public void Every_module_of_the_program_is_registered()
    {
        var types = typeof(GameModule).Assembly.GetTypes().Where(t => t.IsSubclassOf(typeof(GameModule)) && !t.IsAbstract);
        Assert.Equal(types.Select(t => t.Name).Order(), GameModules.All.Select(m => m.GetType().Name).Order());
    }
}
