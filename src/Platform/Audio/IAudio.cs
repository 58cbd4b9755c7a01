namespace Snowdrift.Platform.Audio;

/// <summary>
/// The game's sound: effects and one music loop, with a volume for each, mute and pause. What it
/// mixes goes to the sound device and to a recording, whichever the host attached; without
/// either, nothing is mixed and playing costs only a voice slot. Main thread only.
/// </summary>
public interface IAudio
{
    /// <summary>Loudness of the music, 0 (silent) to 1 (full); values outside are clamped.</summary>
    float MusicVolume { get; set; }

    /// <summary>Loudness of the effects, 0 to 1; values outside are clamped.</summary>
    float EffectsVolume { get; set; }

    /// <summary>Silences everything; sounds go on running under it, so unmuting comes back mid-loop.</summary>
    bool Muted { get; set; }

    /// <summary>Holds every sound where it is (silence meanwhile); clearing it resumes them. A game clock stopped at time scale 0 holds them too.</summary>
    bool Paused { get; set; }

    /// <summary>The music loop playing, or null.</summary>
    MusicLoop? Music { get; }

    /// <summary>Plays <paramref name="sound"/> once at <paramref name="volume"/> (0 to 1) and <paramref name="pitch"/> (a playback rate: 2 is an octave up).</summary>
    VoiceHandle Play(Sound sound, float volume = 1f, float pitch = 1f);

    /// <summary>Plays <paramref name="sound"/> over and over until <see cref="Stop"/>; a loop is never taken by a newer sound.</summary>
    VoiceHandle PlayLoop(Sound sound, float volume = 1f, float pitch = 1f);

    /// <summary>Fades the voice out over a few milliseconds (no click); a stale handle does nothing.</summary>
    void Stop(VoiceHandle voice);

    /// <summary>Starts <paramref name="music"/> from its beginning (notes of the previous loop ring out); the same loop again keeps playing; null stops the music.</summary>
    void PlayMusic(MusicLoop? music);
}
