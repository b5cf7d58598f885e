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
