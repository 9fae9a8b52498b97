/*
 * Measures the bytes allocated while the game scene of a mission is looked up, and requires zero
 * in each measured play.
 */
using Lumora.Scenes;

namespace Lumora.App.Tests.Flow;

[Collection(AloneCollection.Name)]
public sealed class MissionLookupAllocationTests
{
    [Fact]
    public void Finding_the_game_of_a_mission_allocates_nothing()
    {
        // The mission screen asks once a card; the slots were made anew at every question.
        long Play()
        {
            string? scene = null;
            bool game = false;
            long bytes = Allocated.During(() =>
            {
                // The ranges run past the missions that exist, so lookups that find nothing are
                // measured too; the fallback keeps the last scene found.
                for (int j = 0; j < 4; j++)
                    for (int m = 0; m < 8; m++) scene = FlowScenes.GameScene(j, m) ?? scene;
                game = FlowScenes.IsGame("Life");
            });
            Assert.NotNull(scene);
            Assert.True(game);
            return bytes;
        }
        Assert.Equal(0, Allocated.InEachPlay(Play));
    }
}
