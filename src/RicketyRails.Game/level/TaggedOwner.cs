using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>
/// Finds the cart a collider belongs to: its parent when that is tagged, else its own object when
/// that is tagged. A tagged object without the component is a scene fault and is logged in the form
/// chosen by where the tag was found ({0} = the collider's object).
/// </summary>
public static class TaggedOwner
{
    public static T? Find<T>(Collider collider, string tag, string parentTaggedForm, string selfTaggedForm) where T : Component
    {
        Transform? parent = collider.transform.parent;
        GameObject candidate;
        string form;
        if (parent is not null && parent.CompareTag(tag))
        {
            candidate = parent.gameObject;
            form = parentTaggedForm;
        }
        else if (collider.CompareTag(tag))
        {
            candidate = collider.gameObject;
            form = selfTaggedForm;
        }
        else return null;
        T? owner = candidate.GetComponent<T>();
        if (owner is null) Log.Error(form.Replace("{0}", collider.gameObject.ToString(), StringComparison.Ordinal));
        return owner;
    }

    /// <summary>The same test without the component lookup.</summary>
    public static bool Is(Collider collider, string tag)
    {
        Transform? parent = collider.transform.parent;
        if (parent is not null && parent.CompareTag(tag)) return true;
        return collider.CompareTag(tag);
    }
}
