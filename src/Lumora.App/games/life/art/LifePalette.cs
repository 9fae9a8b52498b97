using System.Numerics;
using Lumora.Engine;
using static LifeGame.LifePaint;

namespace LifeGame;

/// <summary>One level's colours: a calm sky over a sea of its own tint.</summary>
sealed record LevelPalette(
    Color SkyTop, Color SkyMid, Color Horizon,
    Color SeaTop, Color SeaMid, Color SeaDeep,
    Color HillsFar, Color Hills, Color Sand, Color Plant, Color Coral,
    Color Cloud, Color CloudShade, Color Foam, Color Island, Color Grass, Color Rock);

/// <summary>Pictures of one level's world.</summary>
sealed class LevelArt
{
    public required Sprite Backdrop, HillsFar, Hills, Surface, Seabed, Rays, Sky;
    public required Sprite[] Islands, FarClouds, NearClouds, Plants;
    public Sprite? Stars;
}
