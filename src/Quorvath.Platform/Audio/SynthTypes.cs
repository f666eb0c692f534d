namespace Quorvath.Platform.Audio;

public enum Waveform
{
    Sine,
    /// <summary>A pulse; <see cref="SynthVoice.Duty"/> sets its width.</summary>
    Square,
    Saw,
    Triangle,
    /// <summary>White noise.</summary>
    Noise,
    /// <summary>Noise held for one period of the frequency: a pitched, gritty noise.</summary>
    SteppedNoise,
}

public enum SweepShape { Exponential, Linear }

/// <summary>Attack, decay and release in seconds; sustain is a level from 0 to 1 held while the note is on.</summary>
[Serializable]
public sealed class Envelope
{
    public float Attack = 0.005f;
    public float Decay = 0.1f;
    public float Sustain = 0.7f;
    public float Release = 0.1f;
}

/// <summary>How one sound is made: the oscillator, its envelope and what shapes it.</summary>
[Serializable]
public abstract class SynthVoice
{
    public Waveform Wave = Waveform.Sine;
    public float Volume = 1f;
    /// <summary>Share of a square's period spent high.</summary>
    public float Duty = 0.5f;
    public Envelope Envelope = new();
    /// <summary>Low-pass cutoff in Hz at the start; 0 leaves the sound open.</summary>
    public float LowPass;
    /// <summary>Low-pass cutoff at the end of the sound (a filter sweep); 0 keeps <see cref="LowPass"/>.</summary>
    public float LowPassEnd;
    /// <summary>High-pass cutoff in Hz; 0 is off.</summary>
    public float HighPass;
    /// <summary>Soft saturation; 0 is clean, 1–5 grows warm to crunchy.</summary>
    public float Drive;
    /// <summary>Vibrato rate in Hz and depth in semitones.</summary>
    public float Vibrato;
    public float VibratoDepth;
    /// <summary>Starts this many semitones high and falls to the pitch over <see cref="PitchDropTime"/> (kicks, zaps).</summary>
    public float PitchDrop;
    public float PitchDropTime = 0.05f;
    /// <summary>Adds a second oscillator this many cents sharp, for a thicker sound.</summary>
    public float Detune;
}

/// <summary>One sound of an effect clip, at a time, with a length and a pitch that may sweep.</summary>
[Serializable]
public sealed class SynthLayer : SynthVoice
{
    /// <summary>Seconds into the clip.</summary>
    public float Start;
    /// <summary>Seconds the sound is held before its release.</summary>
    public float Length = 0.2f;
    public float Frequency = 440f;
    /// <summary>Frequency reached at the end of the sound; 0 keeps it steady.</summary>
    public float FrequencyEnd;
    public SweepShape Sweep = SweepShape.Exponential;
    /// <summary>Plays the layer this many times, <see cref="RepeatInterval"/> seconds apart.</summary>
    public int Repeat = 1;
    public float RepeatInterval = 0.1f;
}

/// <summary>A named sound that music tracks play notes on.</summary>
[Serializable]
public sealed class SynthInstrument : SynthVoice
{
    public string Name = "";
    /// <summary>Pitch of a hit ("x" or "X" in a track), for drums.</summary>
    public float Frequency = 220f;
}

/// <summary>
/// One part of a piece: notes on a grid of steps, played on an instrument. Notes are written as
/// "C4 - E4 . G4+B4 - x X | (A2 - . A2)*4": a note or chord ("+") starts on a step, "-" holds it one more
/// step, "." rests, "x"/"X" is a soft/loud hit at the instrument's pitch, "( … )*N" repeats, "|" is a bar line.
/// </summary>
[Serializable]
public sealed class MusicTrack
{
    public string Instrument = "";
    public string Notes = "";
    public float Volume = 1f;
    /// <summary>Octaves to shift every note by.</summary>
    public int Octave;
    /// <summary>Share of a note's steps it is held before its release.</summary>
    public float Gate = 0.85f;
    /// <summary>Beats per step for this track; 0 uses the clip's.</summary>
    public float StepBeats;
}

/// <summary>A feedback delay over the whole clip.</summary>
[Serializable]
public sealed class EchoSettings
{
    public float Delay = 0.25f;
    public float Feedback = 0.3f;
    public float Mix = 0.3f;
}
