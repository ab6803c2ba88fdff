using System.Numerics;
using Twofold.Engine;

namespace Twofold.Desktop.Rendering;

/// <summary>
/// Small bursts of particles and floating number pop-ups, from fixed pools so a busy moment allocates nothing;
/// when a pool is full the oldest entry is reused. Positions are in game-world axes; time is game time.
/// </summary>
internal sealed class FeedbackEffects
{
    public const int MaxParticles = 384;
    public const int MaxPopUps = 24;
    public const float PopUpSeconds = 0.9f;

    private readonly Particle[] particles = new Particle[MaxParticles];
    private readonly PopUp[] popUps = new PopUp[MaxPopUps];
    private readonly Random random = new(7);
    private int nextParticle;
    private int nextPopUp;

    public ReadOnlySpan<Particle> Particles => particles;

    public ReadOnlySpan<PopUp> PopUps => popUps;

    /// <summary>A burst of <paramref name="count"/> particles in <paramref name="color"/> flying out from a point.</summary>
    public void Burst(Vector3 position, Color color, int count = 14, float speed = 4.5f)
    {
        for (var i = 0; i < count; i++)
        {
            var dir = new Vector3((float)random.NextDouble() * 2 - 1, (float)random.NextDouble() * 1.2f + 0.4f, (float)random.NextDouble() * 2 - 1);
            ref var p = ref particles[nextParticle];
            nextParticle = (nextParticle + 1) % MaxParticles;
            p.Position = position;
            p.Velocity = Vector3.Normalize(dir) * speed * (0.6f + (float)random.NextDouble() * 0.6f);
            p.Color = color;
            p.Life = 0.55f + (float)random.NextDouble() * 0.35f;
            p.Age = 0f;
            p.Size = 0.16f + (float)random.NextDouble() * 0.12f;
            p.Gravity = 12f;
        }
    }

    /// <summary>Confetti in <paramref name="colors"/> raining down from a wide area above a point.</summary>
    public void Confetti(Vector3 above, ReadOnlySpan<Color> colors, int count = 140)
    {
        for (var i = 0; i < count; i++)
        {
            ref var p = ref particles[nextParticle];
            nextParticle = (nextParticle + 1) % MaxParticles;
            p.Position = above + new Vector3(((float)random.NextDouble() - 0.5f) * 12f, (float)random.NextDouble() * 4f, ((float)random.NextDouble() - 0.5f) * 4f);
            p.Velocity = new Vector3(((float)random.NextDouble() - 0.5f) * 2f, -(float)random.NextDouble(), ((float)random.NextDouble() - 0.5f) * 2f);
            p.Color = colors[i % colors.Length];
            p.Life = 2.6f + (float)random.NextDouble() * 1.2f;
            p.Age = 0f;
            p.Size = 0.14f + (float)random.NextDouble() * 0.08f;
            p.Gravity = 4f;
        }
    }

    /// <summary>A number that rises from a point and fades ("+5" for a gem).</summary>
    public void PopNumber(Vector3 position, int value, Color color, byte prefix = 0) => Pop(position, null, value, prefix, color);

    /// <summary>A short fixed text that rises from a point and fades ("×2", "÷2").</summary>
    public void PopText(Vector3 position, string text, Color color) => Pop(position, text, 0, 0, color);

    private void Pop(Vector3 position, string? text, int value, byte prefix, Color color)
    {
        ref var p = ref SlotNear(position);
        p.Position = position;
        p.Text = text;
        p.Value = value;
        p.Prefix = prefix;
        p.Color = color;
        p.Age = 0f;
        p.Active = true;
    }

    /// <summary>One pop-up per place at a time: a new one near a showing one takes its slot.</summary>
    private ref PopUp SlotNear(Vector3 position)
    {
        for (var i = 0; i < popUps.Length; i++)
        {
            if (popUps[i].Active && Vector3.DistanceSquared(popUps[i].Position, position) < 9f)
            {
                return ref popUps[i];
            }
        }

        ref var free = ref popUps[nextPopUp];
        nextPopUp = (nextPopUp + 1) % MaxPopUps;
        return ref free;
    }

    /// <summary>Advances every live particle and pop-up by <paramref name="dt"/> game seconds.</summary>
    public void Update(float dt)
    {
        if (dt <= 0f)
        {
            return;
        }

        for (var i = 0; i < particles.Length; i++)
        {
            ref var p = ref particles[i];
            if (p.Age >= p.Life)
            {
                continue;
            }

            p.Age += dt;
            p.Velocity += new Vector3(0, -p.Gravity, 0) * dt;
            p.Velocity *= MathF.Max(0f, 1f - 1.5f * dt);
            p.Position += p.Velocity * dt;
        }

        for (var i = 0; i < popUps.Length; i++)
        {
            ref var p = ref popUps[i];
            if (!p.Active)
            {
                continue;
            }

            p.Age += dt;
            p.Active = p.Age < PopUpSeconds;
        }
    }

    public struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public Color Color;
        public float Life;
        public float Age;
        public float Size;
        public float Gravity;

        public readonly bool Alive => Age < Life;

        /// <summary>Size now: full at first, shrinking to nothing at the end of its life.</summary>
        public readonly float CurrentSize => Alive ? Size * (1f - Age / Life) : 0f;
    }

    public struct PopUp
    {
        public Vector3 Position;
        public string? Text;
        public int Value;
        public byte Prefix;
        public Color Color;
        public float Age;
        public bool Active;

        /// <summary>Rise above the start point, opacity and scale at the pop-up's age.</summary>
        public readonly (Vector3 Position, float Alpha, float Scale) Look()
        {
            var t = Age / PopUpSeconds;
            var rise = 1.6f * (1f - (1f - t) * (1f - t));
            var alpha = t < 0.6f ? 1f : 1f - (t - 0.6f) / 0.4f;
            var scale = t < 0.15f ? 0.6f + t / 0.15f * 0.6f : 1.2f - MathF.Min(0.2f, (t - 0.15f));
            return (Position + new Vector3(0, rise, 0), Math.Clamp(alpha, 0f, 1f), scale);
        }
    }
}
