using System;
using System.Globalization;
using System.Runtime.ExceptionServices;
using System.Threading;
using CsCheck;

namespace Carom.TestSupport;

/// <summary>
/// Runs fuzz properties: short in CI, long on demand. CAROM_FUZZ_SECONDS=S runs each property
/// for S seconds instead of its few iterations (CAROM_FUZZ_SEED=seed repeats a failure CsCheck
/// printed). Each property runs on a thread of its own and fails, rather than stalls the test
/// run, when it does not finish in time: a hang is a finding too.
/// </summary>
public static class Fuzz
{
    /// <summary>Iterations of a property in an ordinary test run.</summary>
    public const int Iterations = 300;

    /// <summary>Seconds a whole property may take beyond its time budget before it counts as hung.</summary>
    public const int HangSeconds = 120;

    private const string Alphabet = "{}[]\":,.-+0123456789eE \n\t\\/truefalsnu\u00e9\u7403\u0000\u00ff";

    /// <summary>Seconds each property runs for (null: <see cref="Iterations"/> iterations).</summary>
    public static int? Seconds =>
        int.TryParse(Environment.GetEnvironmentVariable("CAROM_FUZZ_SECONDS"), NumberStyles.Integer, CultureInfo.InvariantCulture, out int s) && s > 0 ? s : null;

    /// <summary>
    /// Checks <paramref name="property"/> on values of <paramref name="gen"/>, one at a time on one
    /// thread (the engine's state is per thread and process), within the hang limit.
    /// </summary>
    public static void Check<T>(Gen<T> gen, Action<T> property, int iterations = Iterations)
    {
        ArgumentNullException.ThrowIfNull(gen);
        ArgumentNullException.ThrowIfNull(property);
        int? seconds = Seconds;
        string? seed = Environment.GetEnvironmentVariable("CAROM_FUZZ_SEED");
        Isolated(
            () => gen.Sample(property, seed: string.IsNullOrEmpty(seed) ? null : seed, iter: seconds is null ? iterations : -1, time: seconds ?? -1, threads: 1),
            (seconds ?? 0) + HangSeconds);
    }

    /// <summary>Runs <paramref name="run"/> on a new thread; its failure is rethrown here, and a run past <paramref name="limitSeconds"/> fails as hung.</summary>
    public static void Isolated(Action run, int limitSeconds = HangSeconds)
    {
        ArgumentNullException.ThrowIfNull(run);
        ExceptionDispatchInfo? failure = null;
        var thread = new Thread(
            () =>
            {
                try
                {
                    run();
                }
                catch (Exception e)
                {
                    failure = ExceptionDispatchInfo.Capture(e);
                }
            },
            16 * 1024 * 1024)
        { IsBackground = true, Name = "fuzz" };
        thread.Start();
        if (!thread.Join(TimeSpan.FromSeconds(limitSeconds)))
        {
            throw new TimeoutException($"the fuzz property did not finish within {limitSeconds} s: an input made it hang");
        }

        failure?.Throw();
    }

    /// <summary><paramref name="text"/> with one to six random edits: characters replaced, inserted or removed, pieces repeated or cut off.</summary>
    public static Gen<string> Mutated(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return Edits.Select(edits => new string(Apply(text.ToCharArray(), edits, static c => c)));
    }

    /// <summary><paramref name="bytes"/> with one to six random edits, as <see cref="Mutated(string)"/> does for text.</summary>
    public static Gen<byte[]> Mutated(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        return Edits.Select(edits => Apply(bytes, edits, static c => (byte)(c * 31)));
    }

    private static T[] Apply<T>(T[] original, (int Kind, int At, char C, int Length)[] edits, Func<char, T> value)
    {
        var b = new System.Collections.Generic.List<T>(original);
        foreach ((int kind, int at, char c, int length) in edits)
        {
            int p = b.Count == 0 ? 0 : at % (b.Count + 1);
            switch (kind)
            {
                case 0 when p < b.Count:
                    b[p] = value(c);
                    break;
                case 1:
                    b.Insert(p, value(c));
                    break;
                case 2 when p < b.Count:
                    b.RemoveRange(p, Math.Min(length, b.Count - p));
                    break;
                case 3 when p < b.Count:
                    b.InsertRange(p, b.GetRange(p, Math.Min(length, b.Count - p)));
                    break;
                case 4:
                    b.RemoveRange(p, b.Count - p);
                    break;
            }
        }

        return b.ToArray();
    }

    private static Gen<(int Kind, int At, char C, int Length)[]> Edits =>
        Gen.Select(Gen.Int[0, 4], Gen.Int[0, int.MaxValue], Gen.Char[Alphabet], Gen.Int[1, 64]).Array[1, 6];
}
