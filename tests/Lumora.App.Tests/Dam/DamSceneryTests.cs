/*
 * Checks that the Dam's scenery follows the state of the game: houses flash in and sink, clouds
 * and land darken, and rain falls as the dam fills. The tests set that state directly, through the
 * manager's water level or a house's Show and GoDestroy, then run a counted number of frames and
 * read positions, alpha values and particle counts. One frame is one fixed step of 0.02 s, so
 * frame counts stand for exact times, and a changed step or speed changes the expected numbers.
 */
using System.Numerics;
using DamGame;
using Lumora.Engine;

namespace Lumora.App.Tests.Dam;

/// <summary>Houses, clouds, rain and the land's overlay, following the manager's state.</summary>
public sealed class DamSceneryTests : DamSceneTest
{
    /// <summary>
    /// Layers and slots both count from 1, so House(4, 6) is the sixth slot of layer 4.
    /// </summary>
    Building House(int layer, int slot) => Host.Get<Building>(DamNames.House(layer, slot));

    [Fact]
    public void A_house_flashes_in_sinks_in_about_036_s_and_a_sinking_house_built_again_stands()
    {
        StartGame();
        var house = House(4, 6);
        var home = house.Transform.LocalPosition;
        Assert.Equal(0f, house.sun.Color.A);
        house.Show();
        Assert.True(house.active && house.blinking);
        Assert.Equal(1f, house.flash.Color.A);
        Host.RunFrames(15);
        // 0.3 s into the flash: 1 - 1.7 x 0.3.
        Assert.Equal(0.49f, house.flash.Color.A, 2);
        // 35 frames in all are 0.7 s; at 1.7 a second the flash needs about 0.59 s to fade, so
        // blinking must have ended by now.
        Host.RunFrames(20);
        Assert.False(house.blinking);
        Assert.Equal(0f, house.blink.Color.A);

        house.GoDestroy();
        Assert.False(house.active);
        // 19 frames are 0.38 s, just past the sinking time, so the house rests exactly one house
        // height below its home. It stopped counting as active at once, in GoDestroy, before it
        // moved.
        Host.RunFrames(19);
        Assert.Equal(home.Y - DamArt.HouseHeight, house.Transform.LocalPosition.Y, 3);
        Assert.Equal(0f, house.sun.Color.A);
        Assert.False(house.destroying);

        house.Show();
        house.GoDestroy();
        // 8 frames are 0.16 s, which catches the house partly sunk. Show must then cancel the
        // sinking and restore the exact home position; a sinking left running would pull the house
        // down again during the next 30 frames.
        Host.RunFrames(8);
        house.Show();
        Host.RunFrames(30);
        Assert.True(house.active);
        Assert.Equal(home, house.Transform.LocalPosition);
        Assert.Equal(1f, house.sun.Color.A);
    }

    [Theory]
    // dam level, cloud drift per step, rainy alpha, sunny alpha, land overlay alpha
    [InlineData(0.3f, -0.005f, 0f, 1f, 0f)]
    [InlineData(1f, -0.023f, 1f, 0f, 1f)]
    public void The_storm_darkens_the_clouds_and_land_and_drives_the_clouds_faster(float dam, float drift, float rainy, float sunny, float land)
    {
        StartGame();
        if (dam == 1f)
        {
            // Water held keeps a full dam full.
            HoldWater();
            Host.RunFrame();
        }
        Gm.damWaterLevel = dam;
        Host.RunFrames(3);
        var clouds = Host.Get<Clouds>(DamNames.Clouds);
        // The clouds swap sides when one wraps round, so the drift is taken from whichever is
        // further left, not from a fixed one.
        float LeftX() => MathF.Min(clouds.cloud1.Transform.LocalPosition.X, clouds.cloud2.Transform.LocalPosition.X);
        float before = LeftX();
        Host.RunFrame();
        Assert.Equal(drift, LeftX() - before, 4);
        Assert.Equal(clouds.cloudSize, MathF.Abs(clouds.cloud1.Transform.LocalPosition.X - clouds.cloud2.Transform.LocalPosition.X), 4);
        Assert.Equal(rainy, clouds.sprite1Rain.Color.A, 4);
        Assert.Equal(sunny, clouds.sprite2Sun.Color.A, 4);
        Assert.Equal(land, Host.Get<SpriteRenderer>(DamNames.LandRain).Color.A, 4);
    }

    [Fact]
    public void The_cloud_band_wraps_round_without_a_gap()
    {
        StartGame();
        var clouds = Host.Get<Clouds>(DamNames.Clouds);
        Assert.Equal(20f, clouds.cloudSize, 3);
        // At 0.005 a step the left cloud passes -20 within 4000 steps and jumps to the right of the other.
        WaitFor("the clouds pass each other", () => clouds.cloud1.Transform.LocalPosition.X > clouds.cloud2.Transform.LocalPosition.X, 4100);
        // The cloud that jumped must land exactly one cloud width, 20, to the right of the other;
        // less would overlap and more would show a gap.
        Assert.Equal(clouds.cloud2.Transform.LocalPosition.X + 20f, clouds.cloud1.Transform.LocalPosition.X, 3);
        Assert.InRange(clouds.cloud2.Transform.LocalPosition.X, -20f, 0f);
    }

    [Fact]
    public void A_full_storm_rains_seven_drops_a_step_with_thunder_and_fair_weather_keeps_the_birds()
    {
        StartGame();
        var rain = Host.Get<Rain>(DamNames.Rain);
        Host.RunFrames(2);
        Assert.Equal(0, rain.particles.ParticleCount);
        Assert.True(Playing("FX_Birds"));
        Assert.False(Playing("FX_Thunder"));

        HoldWater();
        Host.RunFrame();
        Gm.damWaterLevel = 1f;
        Host.RunFrames(3);
        Assert.Equal(7, rain.rainRate);
        // Taken once the storm is running, so that a single further step shows the rate by itself:
        // seven more drops.
        int drops = rain.particles.ParticleCount;
        Host.RunFrame();
        Assert.Equal(drops + 7, rain.particles.ParticleCount);
        Assert.True(Playing("FX_Thunder"));
        Assert.False(Playing("FX_Birds"));

        // Paused, the drops hang where they are.
        Press(DamScene.PauseKey);
        // Counted anew, because the earlier number is already at least one step of rain old.
        drops = rain.particles.ParticleCount;
        Host.RunFrames(10);
        Assert.Equal(drops, rain.particles.ParticleCount);
        Press(DamScene.PauseKey);
        // A held key stays down until it is released, so the water key is let go before the
        // ending. The Return pressed on the score panel must then leave no drop of the storm
        // behind.
        ReleaseWater();
        Host.Tap(Key.O);
        WaitForScorePanel();
        Press(Key.Return);
        Assert.Equal(0, rain.particles.ParticleCount);
    }
}
