using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>Makes child objects in the same state as their parent: detached while a scene file is being read, live otherwise.</summary>
internal static class SceneObjects
{
    public static GameObject NewChild(Transform parent, string name)
    {
        GameObject go = parent.gameObject.IsTemplate ? GameObject.CreateTemplate(name) : new GameObject(name);
        go.transform.SetParent(parent, false);
        return go;
    }
}
