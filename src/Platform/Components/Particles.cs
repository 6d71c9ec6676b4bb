/*
 * Simulates a one-time burst of particles on the CPU. Play fills the array with random directions,
 * speeds, sizes and spins and registers the effect with the engine; each Advance then ages and
 * moves the particles and drops the expired ones. Its result tells whether the burst is still
 * running, and the live particles are exposed through Alive.
 */
namespace TinyQuest.Platform;

/// <summary>A short burst of sprites flying out from the node's centre; a copy can remove itself when done.</summary>
public sealed class ParticleEffect : Component
{
    public struct Particle
    {
        public Vec2 Position, Velocity;
        public float Age, Life, Size, Rotation, Spin;
    }

    /// <summary>
    /// Only the first alive entries are valid; those after them are leftovers.
    /// </summary>
    Particle[] particles = Array.Empty<Particle>();
    int alive;
    bool playing;

    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    public int Count { get; set; } = 12;
    public float Lifetime { get; set; } = 0.8f;
    public float SpeedMin { get; set; } = 150f;
    public float SpeedMax { get; set; } = 300f;
    public float SizeMin { get; set; } = 20f;
    public float SizeMax { get; set; } = 40f;
    public float Gravity { get; set; } = -300f;
    public float SpinMax { get; set; } = 360f;
    public bool PlayOnAwake { get; set; }
    /// <summary>Destroy the node once the burst has finished.</summary>
    public bool DestroyWhenDone { get; set; } = true;
    public bool IsPlaying => playing;
    public ReadOnlySpan<Particle> Alive => particles.AsSpan(0, alive);

    public void Play()
    {
        // Grows only when too small, so a repeated burst reuses the array.
        if (particles.Length < Count) particles = new Particle[Count];
        var rnd = Engine.Random;
        for (int i = 0; i < Count; i++)
        {
            float angle = rnd.Range(0f, MathF.PI * 2);
            float speed = rnd.Range(SpeedMin, SpeedMax);
            particles[i] = new Particle
            {
                Position = Vec2.Zero,
                Velocity = new Vec2(MathF.Cos(angle) * speed, MathF.Sin(angle) * speed),
                Life = Lifetime * rnd.Range(0.7f, 1f),
                Size = rnd.Range(SizeMin, SizeMax),
                Spin = rnd.Range(-SpinMax, SpinMax),
            };
        }
        alive = Count;
        playing = true;
        Engine.RegisterParticles(this);
    }

    internal bool Advance(float dt)
    {
        if (!playing || Node.IsDestroyed) return false;
        // Compacts in place: survivors move down to index w, which never passes i, so no unread
        // particle is overwritten and their order is kept.
        int w = 0;
        for (int i = 0; i < alive; i++)
        {
            var p = particles[i];
            p.Age += dt;
            if (p.Age >= p.Life) continue;
            // Velocity changes before position, so the new speed already counts in this step: at
            // -300 gravity, 0.1 s takes 30 off Y.
            p.Velocity = new Vec2(p.Velocity.X, p.Velocity.Y + Gravity * dt);
            p.Position += p.Velocity * dt;
            p.Rotation += p.Spin * dt;
            particles[w++] = p;
        }
        alive = w;
        if (alive == 0)
        {
            playing = false;
            if (DestroyWhenDone) Engine.Destroy(Node);
            return false;
        }
        return true;
    }

    /// <summary>
    /// Gives the copy its own empty array and an idle state, so it doesn't carry on a burst in
    /// progress.
    /// </summary>
    protected internal override void ResetForClone() { particles = Array.Empty<Particle>(); alive = 0; playing = false; }
}
