using System;
using System.Numerics;
using Carom.Engine.Loop;

namespace Carom.Engine.Rendering;

/// <summary>
/// Short-lived sparks: small bright streaks that burst from a point, fall and fade out. The world
/// keeps them in one pool of <see cref="Capacity"/> made up front, so neither emitting nor the
/// frame's step allocates; when the pool is full a new spark takes the place of an old one.
/// Advanced once per frame by the engine after the late updates, on the game's scaled time.
/// Main thread only.
/// </summary>
public sealed class Sparks
{
    /// <summary>The most sparks alive at once.</summary>
    public const int Capacity = 512;

    /// <summary>How long a spark lives at most, in seconds (each lives 70 % to 100 % of this).</summary>
    public const float Lifetime = 0.35f;

    /// <summary>Downward acceleration of a spark, in world units per second squared.</summary>
    public const float Gravity = 22f;

    // Cosmetic only: sparks must not move the game's seeded sequence.
    private readonly Random random = new();
    private readonly Spark[] pool = new Spark[Capacity];
    private int count;
    private int replace;

    internal Sparks()
    {
    }

    /// <summary>The sparks of the running engine.</summary>
    public static Sparks Current => World.Current.Sparks;

    /// <summary>How many sparks are alive.</summary>
    public int Count => count;

    /// <summary>The live sparks, valid until the next emit or step.</summary>
    public ReadOnlySpan<Spark> Live => pool.AsSpan(0, count);

    /// <summary>
    /// Bursts <paramref name="count"/> sparks (at most <see cref="Capacity"/>) of
    /// <paramref name="color"/> from <paramref name="position"/>, thrown outwards and upwards.
    /// Nothing happens for a count below one or a position that is not finite.
    /// </summary>
    public static void Emit(Vector3 position, Color color, int count) => Current.Add(position, Vector3.Zero, color, count);

    /// <summary>
    /// As <see cref="Emit(Vector3, Color, int)"/>, thrown off a surface facing
    /// <paramref name="normal"/>: the burst leans out of the face instead of into it. A zero or
    /// non-finite normal throws all round.
    /// </summary>
    public static void Emit(Vector3 position, Vector3 normal, Color color, int count) => Current.Add(position, normal, color, count);

    /// <summary>Ages, moves and fades every spark by <paramref name="seconds"/>; the ones past their life go.</summary>
    internal void Advance(float seconds)
    {
        if (!(seconds > 0f))
        {
            return;
        }

        // Air drag keeps a burst tight: the sparks slow to a fall instead of flying off the field.
        float drag = MathF.Exp(-4f * seconds);
        int i = 0;
        while (i < count)
        {
            ref Spark spark = ref pool[i];
            spark.Age += seconds;
            if (spark.Age >= spark.Life)
            {
                // Order does not matter (the renderer sorts by depth): swap the last one in.
                spark = pool[--count];
                continue;
            }

            Vector3 v = spark.Velocity * drag;
            v.Y -= Gravity * seconds;
            spark.Velocity = v;
            spark.Position += v * seconds;
            i++;
        }
    }

    /// <summary>Drops every spark at once.</summary>
    public void Clear() => count = 0;

    private void Add(Vector3 position, Vector3 normal, Color color, int n)
    {
        if (n < 1 || !float.IsFinite(position.X) || !float.IsFinite(position.Y) || !float.IsFinite(position.Z))
        {
            return;
        }

        float normalLength = normal.Length();
        normal = float.IsFinite(normalLength) && normalLength > 1e-6f ? normal / normalLength : Vector3.Zero;

        n = Math.Min(n, Capacity);
        for (int k = 0; k < n; k++)
        {
            int slot;
            if (count < Capacity)
            {
                slot = count++;
            }
            else
            {
                // Full: the new burst is what the player is looking at, so it wins over an old spark.
                slot = replace;
                replace = (replace + 1) % Capacity;
            }

            float angle = (float)random.NextDouble() * MathF.Tau;
            float speed = 9f + ((float)random.NextDouble() * 6f);
            float up = 0.25f + ((float)random.NextDouble() * 0.5f);
            Vector3 direction = new Vector3(MathF.Cos(angle), up, MathF.Sin(angle)) + normal;
            if (Vector3.Dot(direction, normal) < 0f)
            {
                // Never back into the face: mirror a throw that still leans inwards.
                direction -= 2f * Vector3.Dot(direction, normal) * normal;
            }

            direction = Vector3.Normalize(direction);
            pool[slot] = new Spark
            {
                Position = position,
                Velocity = direction * speed,
                Color = color,
                Age = 0f,
                Life = Lifetime * (0.7f + (0.3f * (float)random.NextDouble())),
            };
        }
    }
}
