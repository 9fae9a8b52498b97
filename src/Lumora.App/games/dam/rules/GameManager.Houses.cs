using System.Collections;
using System.Numerics;
using Global;
using Lumora;
using Lumora.Engine;

namespace DamGame;

/// <summary>The Dam's houses, their points shown as they go up or under, and the weather's sounds.</summary>
public partial class GameManager
{
    // ------------------------------------------------------------------ houses

    /// <summary>Puts up one house on <paramref name="layer"/>, or on the nearest layer with room; the refused sound when it cannot.</summary>
    public void CreateHouse(int layer)
    {
        while (true)
        {
            if (destructionLevel > 4)
            {
                audio.Play("FX_BuildFail");
                return;
            }
            bool room = false;
            for (int k = destructionLevel + 1; k <= DamRules.Layers; k++)
                if (TotalHousesOnLevel[k] < DamRules.SlotsPerLayer) room = true;
            if (!room || layer <= destructionLevel)
            {
                audio.Play("FX_BuildFail");
                return;
            }
            if (TotalHousesOnLevel[layer] >= DamRules.SlotsPerLayer)
            {
                layer = layer == 1 || !AnyRoomBelow(layer) ? layer + 1 : layer - 1;
                continue;
            }
            var house = building[layer, random.Next(1, DamRules.SlotsPerLayer + 1)];
            if (house.active) continue;

            house.Show();
            int points = DamRules.LevelPoints(layer);
            gameScore += points;
            ShowPoint(points, house.scorePosition);
            TotalHousesOnLevel[layer]++;
            totalHousesBuilt++;
            return;
        }
    }

    bool AnyRoomBelow(int layer)
    {
        for (int k = 1; k < layer; k++)
            if (TotalHousesOnLevel[k] < DamRules.SlotsPerLayer) return true;
        return false;
    }

    /// <summary>The water takes the standing house with the lowest slot of the layer.</summary>
    public void DestroyHouseOnLevel(int layer)
    {
        for (int slot = 1; slot <= DamRules.SlotsPerLayer; slot++)
        {
            var house = building[layer, slot];
            if (!house.active) continue;
            house.GoDestroy();
            int points = DamRules.LevelPoints(layer);
            gameScore -= points;
            ShowPoint(-points, house.scorePosition);
            TotalHousesOnLevel[layer]--;
            totalHousesBuilt--;
            return;
        }
    }

    public void ShowPoint(float value, Vector3 position)
    {
        if (ScorePoint == null) return;
        pointsPool ??= WarmPool(ScorePoint);
        var copy = pointsPool.Get(null, position, Quaternion.Identity, Scene);
        var point = copy.Transform.GetChild(0).GameObject.GetComponent<ScorePoint>();
        if (point == null) return;
        if (value >= 0) point.SetGreen();
        else point.SetRed();
        point.SetText(DamRules.Number(value));
    }

    // ------------------------------------------------------------------ weather

    /// <summary>Called every fixed step by the rain: birds in the sun, thunder in the rain.</summary>
    public void SetWeather(string weather)
    {
        if (weather == Sun)
        {
            audio.Stop("FX_Thunder");
            audio.Play("FX_Birds");
        }
        else if (weather == RainWeather)
        {
            audio.Stop("FX_Birds");
            audio.Play("FX_Thunder");
        }
    }
}
