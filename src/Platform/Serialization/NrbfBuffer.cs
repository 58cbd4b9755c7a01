using System.Buffers.Binary;
using System.Text;

namespace Snowdrift.Platform.Serialization;

/// <summary>
/// A growable little-endian byte buffer with the primitive encodings of the object-graph
/// format. Kept by a writer and cleared between documents, so steady use allocates nothing.
/// </summary>
internal sealed class NrbfBuffer
{
    private byte[] _bytes;
    private int _length;

    public NrbfBuffer(int capacity)
    {
        _bytes = new byte[capacity];
    }

    public ReadOnlyMemory<byte> WrittenMemory => _bytes.AsMemory(0, _length);

    public void Clear() => _length = 0;

    public byte[] ToArray() => _bytes.AsSpan(0, _length).ToArray();

    public void WriteByte(byte value)
    {
        if (_length == _bytes.Length)
        {
            Grow(1);
        }
        _bytes[_length++] = value;
    }

    public void WriteInt32(int value)
    {
        BinaryPrimitives.WriteInt32LittleEndian(Reserve(4), value);
        _length += 4;
    }

    public void WriteInt64(long value)
    {
        BinaryPrimitives.WriteInt64LittleEndian(Reserve(8), value);
        _length += 8;
    }

    public void WriteDouble(double value)
    {
        BinaryPrimitives.WriteDoubleLittleEndian(Reserve(8), value);
        _length += 8;
    }

    public void WriteSingle(float value)
    {
        BinaryPrimitives.WriteSingleLittleEndian(Reserve(4), value);
        _length += 4;
    }

    public void WriteBytes(ReadOnlySpan<byte> bytes)
    {
        bytes.CopyTo(Reserve(bytes.Length));
        _length += bytes.Length;
    }

    /// <summary>
    /// A text as its UTF-8 byte count (7 bits a byte, low bits first) and its UTF-8 bytes. Lone
    /// surrogates become U+FFFD, as with the platform's own binary writer.
    /// </summary>
    public void WriteLengthPrefixedString(string value)
    {
        int byteCount = Encoding.UTF8.GetByteCount(value);
        Span<byte> destination = Reserve(5 + byteCount);
        int prefix = WriteLength(destination, byteCount);
        int written = Encoding.UTF8.GetBytes(value, destination[prefix..]);
        _length += prefix + written;
    }

    private static int WriteLength(Span<byte> destination, int length)
    {
        uint remaining = (uint)length;
        int index = 0;
        while (remaining >= 0x80)
        {
            destination[index++] = (byte)(remaining | 0x80);
            remaining >>= 7;
        }
        destination[index++] = (byte)remaining;
        return index;
    }

    private Span<byte> Reserve(int count)
    {
        if (_bytes.Length - _length < count)
        {
            Grow(count);
        }
        return _bytes.AsSpan(_length);
    }

    private void Grow(int count)
    {
        long needed = (long)_length + count;
        long size = Math.Max(needed, 2L * _bytes.Length);
        Array.Resize(ref _bytes, (int)Math.Min(size, Array.MaxLength));
        if (_bytes.Length < needed)
        {
            throw new InvalidOperationException("The serialized graph does not fit in one buffer.");
        }
    }
}
