namespace Lumora.Engine;

public enum FilterMode { Point, Bilinear }

/// <summary>
/// A texture whose pixels live in memory (made by code at load); backends upload it on first draw
/// and again after <see cref="Apply"/>. Row 0 is the top row.
/// </summary>
public sealed class Texture2D
{
    public int Width { get; }
    public int Height { get; }
    public Color32[] Pixels { get; }
    public string Name { get; set; }
    public FilterMode Filter { get; set; } = FilterMode.Bilinear;
    /// <summary>Bumped by <see cref="Apply"/>; a backend re-uploads when it changed.</summary>
    public int Version { get; private set; }
    /// <summary>The backend's own handle (a GPU texture in the window, nothing headless).</summary>
    public object? BackendHandle { get; set; }
    public int BackendVersion { get; set; } = -1;

    public Texture2D(int width, int height, string name = "")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        Width = width;
        Height = height;
        Name = name;
        Pixels = new Color32[width * height];
    }

    public Color32 GetPixel(int x, int y) => Pixels[y * Width + x];
    public void SetPixel(int x, int y, Color32 c) => Pixels[y * Width + x] = c;
    public void Apply() => Version++;

    /// <summary>Alpha at a normalised point (u right, v down), 0 outside.</summary>
    public float AlphaAt(float u, float v)
    {
        if (u < 0 || v < 0 || u > 1 || v > 1) return 0;
        int x = Math.Min(Width - 1, (int)(u * Width)), y = Math.Min(Height - 1, (int)(v * Height));
        return Pixels[y * Width + x].A / 255f;
    }
}

/// <summary>A TrueType font file (or the backend's built-in font when <see cref="Path"/> is null).</summary>
public sealed class Font
{
    public string? Path { get; }
    public string Name { get; }
    public object? BackendHandle { get; set; }

    public Font(string name, string? path)
    {
        Name = name;
        Path = path;
    }

    /// <summary>The font every text uses unless it names another one.</summary>
    public static Font Default { get; set; } = new("builtin", null);
}
