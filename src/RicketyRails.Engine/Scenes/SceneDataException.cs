namespace RicketyRails.Engine;

/// <summary>Bad scene or template data; the message names the file, the object and the field.</summary>
public sealed class SceneDataException(string message, Exception? inner = null) : Exception(message, inner);
