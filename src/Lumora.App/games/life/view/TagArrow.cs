/*
 * Sets up one tag on the score graph. Creation collects its parts by child position, then
 * LifeScore calls Init with the encoded level value and SetColor with a colour name.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Global;
using Lumora.Engine;

namespace LifeGame;

/// <summary>One level tag of the graph: level number, direction arrow, bar, and a colour for how the level ended.</summary>
public class TagArrow : Component
{
    public GameObject? bar, arrow;
    public SpriteRenderer? arrowColor1, arrowColor2;
    public TextMesh? label;
    public Color blue = Color.FromBytes(112, 110, 171, 200);
    public Color red = Color.FromBytes(173, 110, 127, 200);

    protected override void OnCreate()
    {
        // Child order is a contract with the template: 0 is the bar, 1 the arrow with its two
        // coloured sprites, 2 the label. Reordering them would bind the wrong parts, while missing
        // ones are left null and skipped later.
        if (Transform.ChildCount > 0) bar = Transform.GetChild(0).GameObject;
        if (Transform.ChildCount > 1)
        {
            arrow = Transform.GetChild(1).GameObject;
            if (arrow.Transform.ChildCount > 0) arrowColor1 = arrow.Transform.GetChild(0).GameObject.GetComponent<SpriteRenderer>();
            if (arrow.Transform.ChildCount > 1) arrowColor2 = arrow.Transform.GetChild(1).GameObject.GetComponent<SpriteRenderer>();
        }
        if (Transform.ChildCount > 2) label = Transform.GetChild(2).GameObject.GetComponent<TextMesh>();
    }

    public void Init(float tagData)
    {
        var (level, up, showBar) = LifeRules.DecodeTag(tagData);
        bar?.SetActive(showBar);
        // One arrow picture serves both directions: a vertical scale of -1 turns it upside down.
        if (arrow != null) arrow.Transform.LocalScale = up ? Vector3.One : new Vector3(1, -1, 1);
        if (label != null) label.Text = level.ToString(CultureInfo.InvariantCulture);
    }

    public void SetColor(string col)
    {
        // Only the exact text "red" selects red; other values fall back to blue.
        var c = col == "red" ? red : blue;
        if (arrowColor1 != null) arrowColor1.Color = c;
        if (arrowColor2 != null) arrowColor2.Color = c;
    }
}
