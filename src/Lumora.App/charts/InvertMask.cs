using Lumora.Engine;
using Lumora.Engine.UI;

namespace Lumora.Charts;

/// <summary>An image that, under a mask, shows only where the mask does not cover.</summary>
public class InvertMask : UiImage
{
    public override Material MaterialForRendering
    {
        get
        {
            var material = new Material(base.MaterialForRendering);
            material.SetInt(Material.StencilComp, (int)StencilCompare.NotEqual);
            return material;
        }
    }
}
