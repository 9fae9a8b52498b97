using Global;
using Lumora.Engine;

namespace DamGame;

/// <summary>
/// The rain over the valley: bursts of drops that come closer together and grow as the storm
/// passes 0.7, and the weather sound each fixed step (birds, or thunder once the rain is heavy).
/// </summary>
public class Rain : Component
{
    public float nextDropsTime;
    public float dropDelay;
    public int rainRate;
    public ParticleSystem particles = null!;
    public GameManager GameManager = null!;

    protected override void OnCreate()
    {
        particles = GetComponent<ParticleSystem>()!;
        GameManager = Need<GameManager>(ObjectNames.GameManager);
    }

    /// <summary>No drops in the air and a fresh timer.</summary>
    public void Init()
    {
        particles.Clear();
        nextDropsTime = 0;
        dropDelay = 0;
        rainRate = 0;
    }

    protected override void OnFixedUpdate()
    {
        var gm = GameManager;
        if (!gm.runGame)
        {
            particles.Pause();
            return;
        }
        var (delay, rate, weather, s) = DamRules.Rain(gm.stormFactor);
        dropDelay = delay;
        rainRate = rate;
        gm.SetWeather(weather);
        if (s > 0 && nextDropsTime <= 0)
        {
            particles.Play();
            particles.Emit(rainRate);
            nextDropsTime = dropDelay;
        }
        nextDropsTime -= Time.DeltaTime;
    }
}
