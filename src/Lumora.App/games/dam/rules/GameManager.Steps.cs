/*
 * Connects the player's controls to the simulation of the valley. Each frame turns taps, keys or
 * sensor readings into menu actions, the build layer and the two signals runWaterBar and
 * runBuildBar, which the fixed steps then read. A fixed step derives the bar intervals from the
 * challenge, moves the water, advances both bars, counts down the clock and lets the flood take
 * houses. An ending sets the score state, and from then on the fixed steps return at once until
 * the menu comes back.
 */
using System.Collections;
using System.Numerics;
using Global;
using Lumora;
using Lumora.Engine;

namespace DamGame;

/// <summary>The Dam's frames: its controls every frame, and its rules (water, bars, time, floods) every fixed step.</summary>
public partial class GameManager
{
    // ------------------------------------------------------------------ every frame

    protected override void OnUpdate()
    {
        TouchControl();
        if (Input.GetKeyDown(Key.Return)) PressEnter();
        // Fixed steps stop in the score state, so WaterUPD can't silence the overflow there; this
        // does.
        if (!runGame) audio.Pause("FX_Water");
        // Cleared before the state is checked, so a signal lasts only while its key or sensor
        // holds it and never carries over into the menu or score panel.
        runWaterBar = false;
        runBuildBar = false;

        if (gameState == MenuState)
        {
            if (Input.GetKeyDown(Key.Up)) FrameSelectOptions(-1);
            if (Input.GetKeyDown(Key.Down)) FrameSelectOptions(1);
            if (Input.GetKeyDown(Key.Left)) ChangeMenuOption(-1);
            if (Input.GetKeyDown(Key.Right)) ChangeMenuOption(1);
        }

        if (gameState == GameState && runGame)
        {
            if (bridge.sensorMode)
            {
                runWaterBar = bridge.waterTrigger;
                runBuildBar = bridge.buildTrigger;
                // ChangeBuildLayer caps the value at 5 but sets no lower limit; CreateHouse
                // answers a layer of 0 with the refused sound.
                ChangeBuildLayer(bridge.townPavement);
            }
            else
            {
                runWaterBar = Input.GetKey(Key.Left);
                runBuildBar = Input.GetKey(Key.Right);
                for (int layer = 1; layer <= DamRules.Layers; layer++)
                    if (Input.GetKeyDown(Key.Alpha0 + layer)) ChangeBuildLayer(layer);
            }
        }

        if (!bridge.sensorMode)
        {
            // These run between fixed steps, so EndGame finds inStep false and takes the result
            // immediately.
            if (Input.GetKeyDown(Key.I)) EndGameCompleted();
            if (Input.GetKeyDown(Key.O)) EndGameFlooded();
            if (Input.GetKeyDown(Key.P)) EndGameTimeUp();
        }
    }

    void TouchControl()
    {
        if (!Input.GetPointerDown()) return;
        var cam = Camera.Main(Host);
        if (cam == null) return;
        var world = cam.ScreenToWorldPoint(Input.PointerPosition);
        var hit = Host.Physics.Raycast(new Vector2(world.X, world.Y), Vector2.Zero);
        switch (hit ? hit.GameObject!.Name : "")
        {
            // The row is chosen first because ChangeMenuOption alters whichever row menuFrame
            // names. Both calls ignore taps outside the menu.
            case DamNames.TimeDown: SetFrameOptions(1); ChangeMenuOption(-1); break;
            case DamNames.TimeUp: SetFrameOptions(1); ChangeMenuOption(1); break;
            case DamNames.ChallengeDown: SetFrameOptions(2); ChangeMenuOption(-1); break;
            case DamNames.ChallengeUp: SetFrameOptions(2); ChangeMenuOption(1); break;
            case DamNames.StartButton: if (gameState == MenuState) PressEnter(); break;
            case DamNames.ScoreButton: if (gameState == ScoreState) PressEnter(); break;
        }
    }

    // ------------------------------------------------------------------ every fixed step

    // True during the fixed step's rules: an ending met there lets the rest of the step run (a house
    // may still go under), so the run's result is taken when the step is done.
    bool inStep;

    protected override void OnFixedUpdate()
    {
        if (gameState == ScoreState) return;
        inStep = true;
        // The order matters: the water interval comes from the build interval, and WaterUPD needs
        // it for the fill. Challenge 1 gives 0.03 s and 0.079 s, challenge 3 gives 0.11 s and
        // 0.023 s.
        tickTimeUp2 = DamRules.BuildInterval(challengeLevel);
        tickTimeUp1 = DamRules.WaterInterval(tickTimeUp2);
        WaterUPD();
        WaterBarUPD();
        BuildBarUPD();
        if (gameScore != shownScore)
        {
            shownScore = gameScore;
            scoreText.Text = DamRules.Number(gameScore);
        }
        TimeUPD();
        stormFactor = DamRules.StormFactor(damWaterLevel);
        DestructionUPD();
        AlternateMusic();
        inStep = false;
        if (gameState == ScoreState) GameRun.End();
    }

    /// <summary>
    /// Draws the levels left by the previous step, then changes them, so the surfaces, and the
    /// flooded layers read from them, trail the levels by one step.
    /// </summary>
    public void WaterUPD()
    {
        var d = waterDam.Transform.Position;
        waterDam.Transform.Position = new Vector3(d.X, DamRules.WaterHeight(damWaterLevel), d.Z);
        var t = waterTown.Transform.Position;
        waterTown.Transform.Position = new Vector3(t.X, DamRules.WaterHeight(townWaterLevel), t.Z);

        // Exact equality holds because the clamp below assigns 1 itself.
        if (damWaterLevel == 1f)
        {
            overflow.SetActive(true);
            audio.Play("FX_Water");
        }
        else
        {
            overflow.SetActive(false);
            audio.Stop("FX_Water");
        }

        // The town rises only once the dam is full. At challenge 1 a step adds about 0.00101, so
        // filling the dam from 0.3 takes roughly 690 steps.
        if (runWaterBar && damWaterLevel < 1f)
        {
            damWaterLevel += DamRules.Fill(tickTimeUp1);
            townWaterLevel -= DamRules.TownDrain;
        }
        else if (runWaterBar)
        {
            townWaterLevel += DamRules.Fill(tickTimeUp1);
        }
        else
        {
            damWaterLevel -= DamRules.DamDrain;
            townWaterLevel -= DamRules.TownDrain;
        }

        if (damWaterLevel > 1f) damWaterLevel = 1f;
        if (damWaterLevel < minDamWaterLevel) damWaterLevel = minDamWaterLevel;
        if (townWaterLevel < 0f) townWaterLevel = 0f;
        else if (townWaterLevel > 1f)
        {
            townWaterLevel = 1f;
            EndGameFlooded();
        }
    }

    public void WaterBarUPD()
    {
        // The full bar only makes a sound; the water itself follows runWaterBar in WaterUPD.
        if (Bar(runWaterBar, ref waterTick, ref waterTickTime, tickTimeUp1, barWater)) audio.Play("FX_Bubble");
    }

    public void BuildBarUPD()
    {
        if (Bar(runBuildBar, ref buildTick, ref buildTickTime, tickTimeUp2, barBuild)) CreateHouse(buildLayer);
    }

    /// <summary>One step of a 14-segment bar; true when it has just lit its 14th segment.</summary>
    bool Bar(bool signal, ref int tick, ref float countdown, float interval, Transform bar)
    {
        bool full = false;
        // While idle the countdown keeps falling below zero, so a new signal lights a segment in
        // its first step.
        if (countdown <= 0)
        {
            if (signal)
            {
                tick++;
                countdown = interval;
                // Segment 14 stays lit for one interval, then the tick passes it and restarts at
                // 0. A held signal therefore yields one full bar every 15 intervals.
                if (tick > DamRules.BarSegments) tick = 0;
                else if (tick == DamRules.BarSegments) full = true;
            }
            else if (tick > 0)
            {
                tick--;
                countdown = tickTimeDown;
            }
        }
        countdown -= Time.DeltaTime;
        var s = bar.LocalScale;
        bar.LocalScale = new Vector3(s.X, barSegment * tick, 1);
        return full;
    }

    public void TimeUPD()
    {
        if (gameTime == DamRules.Unlimited) return;
        // Shown before the subtraction and rounded down, so 0 stays on the clock for the last
        // second.
        DisplayTime();
        gameTime = MathF.Max(gameTime - Time.DeltaTime, 0);
        if (gameTime == 0) EndGameTimeUp();
    }

    public void DisplayTime()
    {
        // m:ss depends on the whole seconds alone, so the text changes once a second.
        int whole = (int)MathF.Floor(gameTime);
        if (whole == shownSeconds) return;
        shownSeconds = whole;
        timeText.Text = DamRules.TimeText(gameTime);
    }

    public void DestructionUPD()
    {
        destructionLevel = DamRules.DestructionLevel(waterTown.Transform.Position.Y);
        for (int layer = 1; layer <= DamRules.Layers; layer++)
        {
            // Timers run down for dry layers too, so a newly covered layer loses a house at once,
            // then one every 0.1 s or so. With the surface at -3 only layer 1 is hit.
            if (destructionLevel >= layer && destructionTimer[layer] <= 0)
            {
                destructionTimer[layer] = destructionDelay;
                DestroyHouseOnLevel(layer);
            }
        }
        for (int layer = 1; layer <= DamRules.Layers; layer++) destructionTimer[layer] -= Time.DeltaTime;
    }

    void AlternateMusic()
    {
        // The themes crossfade: at a dam level of 0.825 the storm factor is 0.5 and both play at
        // about -6 dB.
        SetMusicVolume(SunnyTheme, 1 - stormFactor);
        SetMusicVolume(RainyTheme, stormFactor);
    }

    /// <summary>Each theme's mixer group exposes a volume named like the theme, in decibels (0 is silence).</summary>
    void SetMusicVolume(string name, float volume) => audio.SetParameter(name, name, 20f * MathF.Log10(volume));
}
