#:project ../../src/Carom.Engine/Carom.Engine.csproj

// Synthesises the game's music and sound effects and writes them as 16-bit mono WAV files under
// content/Assets/Res/Audio. Run from the repository root:
// dotnet run tools/AudioGen/AudioGen.cs
// Every sound is sine and triangle notes with attack-decay envelopes, so the output is the same
// on every run. The background track is built to loop: note tails that run past its end are
// folded back onto its start.
using System;
using System.IO;
using Carom.Engine.Audio;

const int Rate = 22050;
string root = args.Length > 0 ? args[0] : Directory.GetCurrentDirectory();
string dir = Path.Combine(root, "content", "Assets", "Res", "Audio");
Directory.CreateDirectory(dir);

WriteMusic();
Write("Hit.wav", 0.12f, 0.55f, buf =>
{
    Note(buf, 0f, 0.1f, Midi(88), 0.002f, 0.05f, 1f, sine: true);
    Note(buf, 0f, 0.06f, Midi(100), 0.001f, 0.02f, 0.35f, sine: true);
});
Write("Buy.wav", 0.4f, 0.6f, buf =>
{
    Note(buf, 0f, 0.16f, Midi(79), 0.004f, 0.08f, 1f, sine: true);
    Note(buf, 0.09f, 0.3f, Midi(84), 0.004f, 0.12f, 1f, sine: true);
    Note(buf, 0.09f, 0.3f, Midi(91), 0.004f, 0.08f, 0.3f, sine: true);
});
Write("Win.wav", 1.3f, 0.6f, buf =>
{
    int[] notes = [72, 76, 79, 84];
    for (int i = 0; i < notes.Length; i++)
    {
        float len = i == notes.Length - 1 ? 0.8f : 0.3f;
        Note(buf, i * 0.12f, len, Midi(notes[i]), 0.005f, len * 0.45f, 1f, sine: true);
        Note(buf, i * 0.12f, len, Midi(notes[i] - 12), 0.01f, len * 0.4f, 0.4f, sine: false);
    }
});
Write("Lose.wav", 1.3f, 0.55f, buf =>
{
    int[] notes = [67, 63, 60, 55];
    for (int i = 0; i < notes.Length; i++)
    {
        float len = i == notes.Length - 1 ? 0.8f : 0.32f;
        Note(buf, i * 0.16f, len, Midi(notes[i]), 0.01f, len * 0.5f, 1f, sine: false);
    }
});
Write("Merge.wav", 0.45f, 0.55f, buf =>
{
    // Two notes meeting in a third, higher one: two balls becoming one.
    Note(buf, 0f, 0.12f, Midi(76), 0.003f, 0.06f, 0.8f, sine: true);
    Note(buf, 0.04f, 0.12f, Midi(79), 0.003f, 0.06f, 0.8f, sine: true);
    Note(buf, 0.11f, 0.32f, Midi(88), 0.004f, 0.14f, 1f, sine: true);
    Note(buf, 0.11f, 0.3f, Midi(76), 0.01f, 0.12f, 0.35f, sine: false);
});
Write("Popup.wav", 0.3f, 0.5f, buf =>
{
    // A soft rising pop as a window opens.
    for (int i = 0; i < 4; i++)
    {
        Note(buf, i * 0.025f, 0.12f, Midi(67 + (i * 4)), 0.004f, 0.05f, 0.5f + (i * 0.15f), sine: true);
    }
});

Console.WriteLine("audio written to " + dir);

void WriteMusic()
{
    // Four bars of four beats at 96 beats a minute, twice: C, A minor, F, G.
    const float Beat = 60f / 96f;
    int[][] chords = [[48, 55, 64], [45, 52, 60], [41, 48, 57], [43, 50, 59]];
    int[] melody = [76, 79, 76, 72, 76, 72, 69, 72, 77, 72, 69, 65, 74, 71, 67, 71];
    int bars = 8;
    float length = bars * 4 * Beat;
    var buf = new float[(int)(length * Rate)];
    for (int bar = 0; bar < bars; bar++)
    {
        int[] chord = chords[bar % 4];
        float barStart = bar * 4 * Beat;
        foreach (int n in chord)
        {
            Note(buf, barStart, 4 * Beat, Midi(n), 0.35f, 1.6f, 0.22f, sine: false, wrap: true);
        }

        Note(buf, barStart, 2 * Beat, Midi(chord[0] - 12), 0.02f, 0.9f, 0.35f, sine: true, wrap: true);
        Note(buf, barStart + (2 * Beat), 2 * Beat, Midi(chord[0] - 12), 0.02f, 0.9f, 0.3f, sine: true, wrap: true);
        for (int step = 0; step < 4; step++)
        {
            // From the fifth bar an octave-lower echo answers the tune.
            int n = melody[((bar % 4) * 4) + step];
            Note(buf, barStart + (step * Beat), Beat * 1.5f, Midi(n), 0.01f, 0.5f, 0.3f, sine: true, wrap: true);
            if (bar >= 4)
            {
                Note(buf, barStart + (step * Beat) + (Beat / 2), Beat, Midi(n - 12), 0.02f, 0.4f, 0.12f, sine: false, wrap: true);
            }
        }
    }

    Save("Music.wav", buf, 0.45f);
}

void Write(string name, float seconds, float peak, Action<float[]> compose)
{
    var buf = new float[(int)(seconds * Rate)];
    compose(buf);
    Save(name, buf, peak);
}

void Save(string name, float[] buf, float peak)
{
    float max = 1e-6f;
    foreach (float v in buf)
    {
        max = MathF.Max(max, MathF.Abs(v));
    }

    var samples = new short[buf.Length];
    for (int i = 0; i < buf.Length; i++)
    {
        samples[i] = (short)MathF.Round(buf[i] / max * peak * short.MaxValue);
    }

    File.WriteAllBytes(Path.Combine(dir, name), WavCodec.Encode(samples, 1, Rate));
}

// Adds a note: a linear attack, then an exponential decay with time constant "decay", ended by a
// short fade at "length" so it never clicks.
void Note(float[] buf, float start, float length, float freq, float attack, float decay, float gain, bool sine, bool wrap = false)
{
    int first = (int)(start * Rate);
    int count = (int)(length * Rate);
    const float Fade = 0.01f;
    for (int i = 0; i < count; i++)
    {
        int at = first + i;
        if (at >= buf.Length)
        {
            if (!wrap)
            {
                break;
            }

            at %= buf.Length;
        }

        float t = (float)i / Rate;
        float env = t < attack ? t / attack : MathF.Exp(-(t - attack) / decay);
        float tail = length - t;
        if (tail < Fade)
        {
            env *= tail / Fade;
        }

        float phase = freq * t;
        float wave = sine ? MathF.Sin(2f * MathF.PI * phase) : (4f * MathF.Abs(phase - MathF.Floor(phase + 0.5f))) - 1f;
        buf[at] += wave * env * gain;
    }
}

static float Midi(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);
