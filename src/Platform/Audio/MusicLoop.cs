namespace Snowdrift.Platform.Audio;

/// <summary>One note of a <see cref="MusicLoop"/>: an instrument's sound started at a sample offset into the loop.</summary>
public readonly record struct MusicNote(int Offset, Sound Instrument, float Pitch, float Volume);

/// <summary>
/// A music loop as a sequence of notes the mixer starts at their sample offsets, over and over:
/// the instruments are short synthesised sounds, so a loop costs no memory beyond its note list.
/// Immutable.
/// </summary>
public sealed class MusicLoop
{
    private readonly MusicNote[] _notes;

    /// <summary>A loop named <paramref name="name"/> of <paramref name="lengthSamples"/> samples; the notes are sorted by offset here.</summary>
    public MusicLoop(string name, int lengthSamples, IEnumerable<MusicNote> notes)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(notes);
        if (lengthSamples <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(lengthSamples), lengthSamples, $"The music loop '{name}' needs a length above 0.");
        }
        _notes = notes.OrderBy(n => n.Offset).ToArray();
        foreach (MusicNote note in _notes)
        {
            if (note.Offset < 0 || note.Offset >= lengthSamples)
            {
                throw new ArgumentOutOfRangeException(nameof(notes), note.Offset, $"A note of the music loop '{name}' lies outside its {lengthSamples} samples.");
            }
        }
        Name = name;
        LengthSamples = lengthSamples;
    }

    /// <summary>The name, for logs and tests.</summary>
    public string Name { get; }

    /// <summary>Length of one pass in samples at <see cref="AudioMixer.SampleRate"/>.</summary>
    public int LengthSamples { get; }

    /// <summary>The notes, in offset order.</summary>
    public ReadOnlySpan<MusicNote> Notes => _notes;
}
