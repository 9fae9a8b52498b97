namespace Lumora.Engine;

/// <summary>Decibel arithmetic shared by the mixer and its callers.</summary>
public static class Decibels
{
    /// <summary>At or below this level a group is silent.</summary>
    public const float Silent = -80f;
    /// <summary>The loudest level a group accepts; louder settings are held here.</summary>
    public const float Max = 20f;

    /// <summary>Linear gain of a level: 10^(dB/20); at or below -80 dB (and for negative infinity) exactly 0.</summary>
    public static float ToGain(float dB)
    {
        if (float.IsNaN(dB) || dB <= Silent) return 0f;
        return MathF.Pow(10f, MathF.Min(dB, Max) / 20f);
    }

    /// <summary>Level of a linear gain: 20 log10(gain); a gain of 0 or less gives -80 dB.</summary>
    public static float FromGain(float gain)
        => gain <= 0 || float.IsNaN(gain) ? Silent : MathF.Max(Silent, 20f * MathF.Log10(gain));
}

/// <summary>
/// A set of output groups with exposed float parameters. An exposed parameter names the volume of
/// one group in decibels, so scene code can turn a group up or down by name.
/// </summary>
public sealed class AudioMixer
{
    readonly List<AudioMixerGroup> groups = new();
    readonly Dictionary<string, AudioMixerGroup> exposed = new(StringComparer.Ordinal);

    public AudioMixer(string name = "Mixer")
    {
        Name = name;
        Master = new AudioMixerGroup(this, "Master", null);
        groups.Add(Master);
    }

    public string Name { get; }
    /// <summary>The root group; every other group mixes into it.</summary>
    public AudioMixerGroup Master { get; }
    public IReadOnlyList<AudioMixerGroup> Groups => groups;
    public IEnumerable<string> ExposedParameters => exposed.Keys;

    /// <summary>Adds a group under <paramref name="parent"/> (the master group when none).</summary>
    public AudioMixerGroup AddGroup(string name, AudioMixerGroup? parent = null)
    {
        parent ??= Master;
        if (parent.Mixer != this) throw new ArgumentException("The parent group belongs to another mixer.", nameof(parent));
        var g = new AudioMixerGroup(this, name, parent);
        groups.Add(g);
        return g;
    }

    /// <summary>The first group of that exact name, or null.</summary>
    public AudioMixerGroup? FindGroup(string name)
    {
        foreach (var g in groups) if (g.Name == name) return g;
        return null;
    }

    /// <summary>Exposes the volume of <paramref name="group"/> as the parameter <paramref name="parameter"/>.</summary>
    public AudioMixer ExposeVolume(string parameter, AudioMixerGroup group)
    {
        ArgumentException.ThrowIfNullOrEmpty(parameter);
        if (group.Mixer != this) throw new ArgumentException("The group belongs to another mixer.", nameof(group));
        if (!exposed.TryAdd(parameter, group))
            throw new ArgumentException($"The mixer \"{Name}\" already exposes \"{parameter}\".", nameof(parameter));
        return this;
    }

    /// <summary>
    /// Sets an exposed parameter in decibels (held between -80 and +20; negative infinity is silence).
    /// False, with nothing changed, when the parameter is not exposed or the value is not a number.
    /// </summary>
    public bool SetFloat(string parameter, float dB)
    {
        if (!exposed.TryGetValue(parameter, out var g) || float.IsNaN(dB)) return false;
        g.VolumeDb = dB;
        return true;
    }

    public bool GetFloat(string parameter, out float dB)
    {
        if (exposed.TryGetValue(parameter, out var g)) { dB = g.VolumeDb; return true; }
        dB = 0;
        return false;
    }

    /// <summary>The parameter's level, or null when it is not exposed.</summary>
    public float? GetFloat(string parameter) => GetFloat(parameter, out var v) ? v : null;

    public override string ToString() => Name;
}

/// <summary>An output group of a mixer: sources routed here are scaled by its volume and its parents'.</summary>
public sealed class AudioMixerGroup
{
    float volumeDb;
    float gain = 1f;

    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup? parent)
    {
        Mixer = mixer;
        Name = name;
        Parent = parent;
    }

    public AudioMixer Mixer { get; }
    public string Name { get; }
    public AudioMixerGroup? Parent { get; }

    /// <summary>The group's own volume in decibels, held between -80 and +20.</summary>
    public float VolumeDb
    {
        get => volumeDb;
        set
        {
            if (float.IsNaN(value)) return;
            volumeDb = Math.Clamp(value, Decibels.Silent, Decibels.Max);
            gain = Decibels.ToGain(volumeDb);
        }
    }

    /// <summary>Linear gain of this group alone.</summary>
    public float Gain => gain;

    /// <summary>Linear gain from here to the master group (the product along the chain).</summary>
    public float EffectiveGain
    {
        get
        {
            float g = gain;
            for (var p = Parent; p != null; p = p.Parent) g *= p.gain;
            return g;
        }
    }

    public override string ToString() => $"{Mixer.Name}/{Name}";
}
