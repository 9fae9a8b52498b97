using DamGame;
using Global;
using Lumora.Engine;

namespace Lumora.App.Tests.Dam;

public sealed class DamWiringTests : GameSceneTest
{
    public DamWiringTests() : base(null) { }

    [Theory]
    [InlineData(DamNames.ScorePanel)]            // a panel the manager shows and hides
    [InlineData(DamNames.MenuTimeText)]          // a text deep in the menu
    [InlineData(ObjectNames.GameManager)]        // what every house and the weather read
    public void A_scene_built_without_an_object_it_promises_fails_naming_the_scene_and_the_object(string name)
    {
        // The real scene, with the one object hidden from lookups before anything finds it.
        var e = LoadFailing(DamScene.Name, s =>
        {
            DamScene.Build(s);
            s.AllObjects.Single(o => o.Name == name).SetActive(false);
        });
        Assert.Equal($"Scene \"Dam\" has no object \"{name}\".", e.Message);
    }
}
