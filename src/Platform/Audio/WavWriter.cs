using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace Snowdrift.Platform.Audio;

/// <summary>
/// Writes 16-bit mono PCM at <see cref="AudioMixer.SampleRate"/> to a WAV file as it comes; the
/// header's sizes are filled in when the writer is disposed (a file cut off before that still
/// holds every sample, with sizes a reader may have to correct). Main thread only.
/// </summary>
public sealed class WavWriter : IDisposable
{
    private const int HeaderBytes = 44;
    // The RIFF sizes are 32-bit: a recording stops short of 4 GB (about 13 hours).
    private const long MaxDataBytes = uint.MaxValue - HeaderBytes;

    private readonly FileStream _file;
    private long _dataBytes;
    private bool _disposed;

    /// <summary>Creates (or replaces) the file at <paramref name="path"/> and writes its header.</summary>
    /// <exception cref="IOException">The file cannot be created.</exception>
    /// <exception cref="UnauthorizedAccessException">The file may not be written.</exception>
    public WavWriter(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        Path = System.IO.Path.GetFullPath(path);
        string? folder = System.IO.Path.GetDirectoryName(Path);
        if (folder is not null)
        {
            Directory.CreateDirectory(folder);
        }
        _file = new FileStream(Path, FileMode.Create, FileAccess.ReadWrite, FileShare.Read, 1 << 16);
        Span<byte> header = stackalloc byte[HeaderBytes];
        WriteHeader(header, 0);
        _file.Write(header);
    }

    /// <summary>The file's full path.</summary>
    public string Path { get; }

    /// <summary>Samples written so far.</summary>
    public long SampleCount => _dataBytes / 2;

    /// <summary>True once the size limit stopped the recording; later samples are dropped.</summary>
    public bool IsFull => _dataBytes + 2 > MaxDataBytes;

    /// <summary>Appends <paramref name="samples"/>; past the size limit they are dropped.</summary>
    /// <exception cref="IOException">The disk refused the write.</exception>
    public void Write(ReadOnlySpan<short> samples)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        long room = (MaxDataBytes - _dataBytes) / 2;
        if (samples.Length > room)
        {
            samples = samples[..(int)Math.Max(0, room)];
        }
        if (BitConverter.IsLittleEndian)
        {
            _file.Write(MemoryMarshal.AsBytes(samples));
        }
        else
        {
            Span<byte> pair = stackalloc byte[2];
            foreach (short s in samples)
            {
                BinaryPrimitives.WriteInt16LittleEndian(pair, s);
                _file.Write(pair);
            }
        }
        _dataBytes += samples.Length * 2L;
    }

    /// <summary>Why the file could not be finished (the disk full, the device gone), once disposed; null when it was.</summary>
    public string? CloseFailure { get; private set; }

    /// <summary>
    /// Fills in the header's sizes and closes the file. A disk that refuses the last bytes does
    /// not throw here (a recording is never worth a crash at quit): <see cref="CloseFailure"/> says why.
    /// </summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        try
        {
            Span<byte> header = stackalloc byte[HeaderBytes];
            WriteHeader(header, _dataBytes);
            _file.Position = 0;
            _file.Write(header);
            _file.Flush(flushToDisk: true);
        }
        catch (IOException ex)
        {
            CloseFailure = ex.Message;
        }
        finally
        {
            try
            {
                _file.Dispose();
            }
            catch (IOException ex)
            {
                CloseFailure ??= ex.Message;
            }
        }
    }

    private static void WriteHeader(Span<byte> h, long dataBytes)
    {
        const int channels = 1;
        const int bits = 16;
        const int blockAlign = channels * bits / 8;
        "RIFF"u8.CopyTo(h);
        BinaryPrimitives.WriteUInt32LittleEndian(h[4..], (uint)(36 + dataBytes));
        "WAVE"u8.CopyTo(h[8..]);
        "fmt "u8.CopyTo(h[12..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(h[20..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(h[22..], channels);
        BinaryPrimitives.WriteUInt32LittleEndian(h[24..], AudioMixer.SampleRate);
        BinaryPrimitives.WriteUInt32LittleEndian(h[28..], AudioMixer.SampleRate * blockAlign);
        BinaryPrimitives.WriteUInt16LittleEndian(h[32..], blockAlign);
        BinaryPrimitives.WriteUInt16LittleEndian(h[34..], bits);
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[40..], (uint)dataBytes);
    }
}
