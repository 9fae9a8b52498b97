using System.Numerics;
using Lumora.Engine;
using Lumora.Engine.UI;

namespace Global;

/// <summary>
/// A rectangle of a world overlay: its centre in <see cref="Transform"/>'s local units and its size. What
/// is placed in it becomes a child of that transform.
/// </summary>
public readonly record struct WorldBox(Transform Transform, Vector2 Center, Vector2 Size)
{
    public float Left => Center.X - Size.X / 2;
    public float Right => Center.X + Size.X / 2;
    public float Top => Center.Y + Size.Y / 2;
    public float Bottom => Center.Y - Size.Y / 2;

    /// <summary>The box around the same centre at another width.</summary>
    public WorldBox Width(float width) => this with { Size = new Vector2(width, Size.Y) };
}

/// <summary>
/// Takes bands off a box from its top down: as wide as the box less its padding, the first one the
/// padding below the top, each next one the spacing below the last.
/// </summary>
public sealed class WorldStack(WorldUi ui, WorldBox box, float padding, float spacing)
{
    float cursor = box.Top - padding;
    bool started;

    /// <summary>The next band, <paramref name="height"/> world units high.</summary>
    public WorldBox Next(float height)
    {
        if (started) cursor -= spacing;
        started = true;
        var band = new WorldBox(box.Transform, new Vector2(box.Center.X, cursor - height / 2), new Vector2(box.Size.X - 2 * padding, height));
        cursor -= height;
        return band;
    }

    /// <summary>The next band as an object of its own: what goes in the row becomes its child.</summary>
    public WorldBox Row(string name, float height)
    {
        var band = Next(height);
        return new WorldBox(ui.Node(name, band).Transform, Vector2.Zero, band.Size);
    }

    /// <summary>Leaves extra room before the next band.</summary>
    public WorldStack Space(float height)
    {
        cursor -= height;
        return this;
    }

    /// <summary>A band that ends the padding above the box's bottom, whatever the bands above took.</summary>
    public WorldBox Last(float height)
        => new(box.Transform, new Vector2(box.Center.X, box.Bottom + padding + height / 2), new Vector2(box.Size.X - 2 * padding, height));
}

/// <summary>
/// Takes items off a box side by side: from its left end or its right end, the spacing between
/// neighbours; what is left between them is <see cref="Rest"/>.
/// </summary>
public sealed class WorldRow(WorldBox box, float inset, float spacing)
{
    float left = box.Left + inset, right = box.Right - inset;
    bool anyLeft, anyRight;

    public WorldBox Left(float width)
    {
        if (anyLeft) left += spacing;
        anyLeft = true;
        left += width;
        return Item(left - width, width);
    }

    public WorldBox Right(float width)
    {
        if (anyRight) right -= spacing;
        anyRight = true;
        right -= width;
        return Item(right, width);
    }

    /// <summary>The room still free between the items taken.</summary>
    public WorldBox Rest => Item(left, right - left);

    /// <summary>The free room in <paramref name="count"/> equal items, left to right.</summary>
    public WorldBox[] Split(int count)
    {
        float width = (right - left - spacing * (count - 1)) / count;
        var items = new WorldBox[count];
        for (int i = 0; i < count; i++) items[i] = Item(left + i * (width + spacing), width);
        return items;
    }

    WorldBox Item(float x, float width) => new(box.Transform, new Vector2(x + width / 2, box.Center.Y), new Vector2(width, box.Size.Y));
}
