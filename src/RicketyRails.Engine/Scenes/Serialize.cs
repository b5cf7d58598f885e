namespace RicketyRails.Engine;

/// <summary>Marks a non-public field as a tuning field that scene data may set and clones copy.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeAttribute : Attribute;

/// <summary>Marks a public field that scene data must not set (runtime state).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NonSerializedFieldAttribute : Attribute;

/// <summary>
/// Shared, immutable-after-build data (meshes, materials, textures, sprites, clips): scene data refers
/// to them by resource path and clones share them rather than copy.
/// </summary>
public interface IAsset;

/// <summary>A tuning-field type that scene data may write as a bare array of entries (an event's handlers).</summary>
public interface ISceneList
{
    Type EntryType { get; }
    void AddEntry(object? entry);
}

/// <summary>
/// A tuning-field value that checks itself once its whole scene file is built (names resolved
/// against the built objects). Problems are reported through <c>error</c>: logged, not thrown, so
/// one misnamed handler does not stop a scene from loading.
/// </summary>
public interface ISceneBound
{
    void OnSceneBuilt(Action<string> error);
}
