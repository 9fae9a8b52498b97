using Asteroid;
using Global;
using Lumora.Engine;

namespace Lumora.App.Tests.AsteroidGame;

public sealed class AsteroidWiringTests : GameSceneTest
{
    public AsteroidWiringTests() : base(null) { }

    [Theory]
    // The parts the builder hands the manager: left unset, each once failed only at its first use
    // (the start, the end, the restart), far from the wiring that forgot it.
    [InlineData(Score.ObjectName, true)]
    [InlineData(ObjectNames.Clock, true)]
    [InlineData(ObjectNames.Focus, true)]
    [InlineData(ObjectNames.FlashScreen, true)]
    [InlineData(AsteroidNames.Asteroid, true)]
    // An object the manager finds by name, hidden from lookups: the same message.
    [InlineData(AsteroidNames.GunLeft, false)]
    public void A_scene_built_without_a_part_the_manager_needs_fails_as_it_loads_naming_the_scene_and_the_part(string name, bool handed)
    {
        var e = LoadFailing(AsteroidScene.Name, s =>
        {
            AsteroidScene.Build(s);
            if (!handed)
            {
                s.AllObjects.Single(o => o.Name == name).SetActive(false);
                return;
            }
            var gm = s.AllObjects.Single(o => o.Name == ObjectNames.GameManager).GetComponent<GameManager>()!;
            switch (name)
            {
                case Score.ObjectName: gm.Score = null!; break;
                case ObjectNames.Clock: gm.Clock = null!; break;
                case ObjectNames.Focus: gm.Focus = null!; break;
                case ObjectNames.FlashScreen: gm.FlashScreen = null!; break;
                case AsteroidNames.Asteroid: gm.AsteroidTemplate = null!; break;
            }
        });
        Assert.Equal($"Scene \"AsteroidBelt\" has no object \"{name}\".", e.Message);
    }
}
