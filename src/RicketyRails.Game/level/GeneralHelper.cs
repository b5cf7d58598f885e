using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>Small helpers shared by the level and the shop.</summary>
public static class GeneralHelper
{
    /// <summary>Sets the layer of <paramref name="parent"/>'s object and of every active object below it.</summary>
    public static void SetParentAndChildLayers(Transform parent, int layer)
    {
        parent.gameObject.layer = layer;
        for (int i = 0; i < parent.childCount; i++)
            if (parent.GetChild(i).gameObject.activeSelf) SetParentAndChildLayers(parent.GetChild(i), layer);
    }
}
