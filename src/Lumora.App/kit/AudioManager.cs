using System.Collections;
using Lumora.Engine;

namespace Global;

/// <summary>One entry of an audio manager's table: a clip and how it plays.</summary>
public class Sound
{
    public AudioClip clip = null!;
    /// <summary>The lookup key; set to the clip's asset name when the manager is created.</summary>
    public string name = "";
    public AudioMixerGroup? mixerGroup;
    public AudioSource? source;
    public bool loop;
    /// <summary>A play request is ignored while the sound is already playing.</summary>
    public bool nonStop;

    public Sound() { }

    public Sound(AudioClip clip, AudioMixerGroup? mixerGroup = null, bool loop = false, bool nonStop = false)
    {
        this.clip = clip;
        this.mixerGroup = mixerGroup;
        this.loop = loop;
        this.nonStop = nonStop;
    }
}

/// <summary>
/// Plays, pauses, stops and tunes the sounds of its table by name, each through an audio source of
/// its own on this object, and calls back when a played sound has run its length.
/// </summary>
public class AudioManager : Component
{
    public delegate void Callback();

    public Sound[] sounds = [];
    AudioManager? instance;

    /// <summary>
    /// Adds a manager with its table to <paramref name="go"/>; the table is in place before the
    /// manager is created, so it works in a scene build as well as at any later moment.
    /// </summary>
    public static AudioManager Add(GameObject go, params Sound[] table)
    {
        go.Host.BeginBuild();
        try
        {
            var manager = go.AddComponent<AudioManager>();
            manager.sounds = table;
            return manager;
        }
        finally { go.Host.EndBuild(); }
    }

    protected override void OnCreate()
    {
        instance = this;
        foreach (var s in sounds)
        {
            if (s.clip == null) throw new InvalidOperationException($"{GameObject.Name}: a sound of the audio table has no clip.");
            var source = GameObject.AddComponent<AudioSource>();
            s.source = source;
            s.name = s.clip.Name;
            source.Clip = s.clip;
            source.OutputGroup = s.mixerGroup;
            source.Loop = s.loop;
            source.PlayOnStart = false;
        }
    }

    /// <summary>The manager this object set up (itself once created).</summary>
    public AudioManager? Instance => instance;

    /// <summary>The first sound of the table with exactly that name; a warning when there is none.</summary>
    public Sound? FindSound(string name)
    {
        foreach (var s in sounds)
            if (string.Equals(s.name, name, StringComparison.Ordinal)) return s;
        Log.Warning("Sound: " + name + " not found!");
        return null;
    }

    /// <summary>
    /// Starts the sound (from the beginning, or where it was paused) and, with a callback, calls it
    /// back after the clip's length in scaled game time. A non-stop sound that plays is left alone
    /// and the callback is dropped.
    /// </summary>
    public void Play(string name, Callback? callback = null)
    {
        var s = FindSound(name);
        if (s == null || s.source == null) return;
        if (s.nonStop && s.source.IsPlaying) return;
        s.source.Play();
        if (callback != null) StartRoutine(DelayedCallback(s.source.Clip!.Length, callback));
    }

    public IEnumerator DelayedCallback(float time, Callback callback)
    {
        yield return new WaitForSeconds(time);
        callback();
    }

    public void Pause(string name) => FindSound(name)?.source?.Pause();

    public void Stop(string name) => FindSound(name)?.source?.Stop();

    /// <summary>Sets the exposed float <paramref name="parameter"/> (decibels) of the mixer behind the sound's group.</summary>
    public void SetParameter(string name, string parameter, float value)
    {
        var s = FindSound(name);
        if (s == null) return;
        if (s.mixerGroup == null)
            throw new InvalidOperationException($"{GameObject.Name}: the sound {name} has no mixer group to tune.");
        s.mixerGroup.Mixer.SetFloat(parameter, value);
    }

    /// <summary>Keeps the whole hierarchy above <paramref name="child"/> across scene loads.</summary>
    public void DontDestroyChildOnLoad(GameObject child) => Host.DontDestroyOnLoad(child.Transform.Root.GameObject);
}
