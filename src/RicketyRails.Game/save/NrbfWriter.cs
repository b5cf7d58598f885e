using System.Text;

namespace RicketyRails.Game;

/// <summary>
/// Writes the records of the .NET remoting binary format that the save files need: the stream
/// header, a library, a class with its member types, untyped primitive member values, nulls,
/// references, single-dimension arrays of booleans and the end marker. Integers are little-endian;
/// strings carry a 7-bit variable-length byte count and UTF-8 text, as the format lays them out.
/// </summary>
internal sealed class NrbfWriter
{
    // Record type codes.
    const byte SERIALIZED_STREAM_HEADER = 0;
    const byte CLASS_WITH_MEMBERS_AND_TYPES = 5;
    const byte MEMBER_REFERENCE = 9;
    const byte OBJECT_NULL = 10;
    const byte MESSAGE_END = 11;
    const byte BINARY_LIBRARY = 12;
    const byte ARRAY_SINGLE_PRIMITIVE = 15;

    readonly MemoryStream _stream = new();
    readonly BinaryWriter _w;

    public NrbfWriter() => _w = new BinaryWriter(_stream, new UTF8Encoding(false, true), leaveOpen: true);

    /// <summary>Offsets where each record starts (the fuzz tool aims mutations at them).</summary>
    public List<int> RecordStarts { get; } = new();

    /// <summary>Offsets of 32-bit counts and lengths (member counts, array lengths, ids).</summary>
    public List<int> CountFields { get; } = new();

    int Position => (int)_stream.Position;

    void BeginRecord(byte type)
    {
        RecordStarts.Add(Position);
        _w.Write(type);
    }

    void WriteCount(int value)
    {
        CountFields.Add(Position);
        _w.Write(value);
    }

    /// <summary>The first record: root object id, header id -1, format version 1.0.</summary>
    public void Header(int rootId)
    {
        BeginRecord(SERIALIZED_STREAM_HEADER);
        WriteCount(rootId);
        _w.Write(-1);
        _w.Write(1);
        _w.Write(0);
    }

    public void Library(int libraryId, string name)
    {
        BeginRecord(BINARY_LIBRARY);
        WriteCount(libraryId);
        _w.Write(name);
    }

    /// <summary>The class record with its member names and types; the member values follow it, in order.</summary>
    public void ClassWithMembersAndTypes(int objectId, string className, ReadOnlySpan<NrbfMember> members, int libraryId)
    {
        BeginRecord(CLASS_WITH_MEMBERS_AND_TYPES);
        WriteCount(objectId);
        _w.Write(className);
        WriteCount(members.Length);
        foreach (var m in members) _w.Write(m.Name);
        foreach (var m in members) _w.Write((byte)m.Kind);
        foreach (var m in members) _w.Write((byte)m.Primitive);
        WriteCount(libraryId);
    }

    /// <summary>A primitive member's value, written bare (its type is in the class record).</summary>
    public void Int32Value(int value) => _w.Write(value);

    public void Null() => BeginRecord(OBJECT_NULL);

    public void Reference(int objectId)
    {
        BeginRecord(MEMBER_REFERENCE);
        WriteCount(objectId);
    }

    public void BooleanArray(int objectId, bool[] values)
    {
        BeginRecord(ARRAY_SINGLE_PRIMITIVE);
        WriteCount(objectId);
        WriteCount(values.Length);
        _w.Write((byte)NrbfPrimitive.Boolean);
        foreach (bool b in values) _w.Write(b);
    }

    public void End() => BeginRecord(MESSAGE_END);

    public byte[] ToArray()
    {
        _w.Flush();
        return _stream.ToArray();
    }

    /// <summary>What has been written so far, valid until the next write or <see cref="Reset"/>.</summary>
    public ReadOnlySpan<byte> Written
    {
        get
        {
            _w.Flush();
            return _stream.GetBuffer().AsSpan(0, (int)_stream.Length);
        }
    }

    /// <summary>Empties the writer for the next record, keeping its buffers (saves in play allocate nothing).</summary>
    public void Reset()
    {
        _w.Flush();
        _stream.SetLength(0);
        RecordStarts.Clear();
        CountFields.Clear();
    }
}

/// <summary>How a member's value is laid out (the binary type code of the format).</summary>
internal enum NrbfMemberKind : byte
{
    Primitive = 0,
    PrimitiveArray = 7,
}

/// <summary>Primitive type codes of the format (only those the save files use).</summary>
internal enum NrbfPrimitive : byte
{
    Boolean = 1,
    Int32 = 8,
}

/// <summary>A member of a class record: its name, layout and primitive element type.</summary>
internal readonly record struct NrbfMember(string Name, NrbfMemberKind Kind, NrbfPrimitive Primitive);
