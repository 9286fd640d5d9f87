using System.Numerics;

namespace PowerRace.Platform.Effects;

/// <summary>Ageing the live particles, once a frame: most effects neither grow nor fade, and skip that work.</summary>
public sealed partial class ParticleEffect
{
    private void AgeParticles(float dt)
    {
        var gravity = Gravity * GravityModifier * dt;
        if (!SimulateInWorldSpace && GravityModifier != 0f)
        {
            gravity = Transform.InverseTransformDirection(gravity);
        }

        var growth = EndSize - 1f;
        var fadeOut = FadeOut;
        if (growth == 0f && !fadeOut)
        {
            AgeUnshaped(dt, gravity);
        }
        else
        {
            AgeShaped(dt, gravity, growth, fadeOut);
            _shaped = true;
        }
    }

    // Size and colour stay at their start values, so neither the age fraction nor the shaping is worked out.
    private void AgeUnshaped(float dt, Vector3 gravity)
    {
        // The settings are read once: the loop's writes go through a ref the compiler cannot see past.
        var particles = _particles;
        var count = _count;
        var reset = _shaped;
        var i = 0;
        while (i < count)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // Swap the last live particle into the gap, so the live ones stay packed at the front.
                p = particles[--count];
                continue;
            }

            p.Velocity += gravity;
            p.Position += p.Velocity * dt;
            if (reset)
            {
                // Shaped until the size or fade settings changed back: from now on as they started.
                p.Size = p.StartSize;
                p.Color = p.StartColor;
            }

            i++;
        }

        _count = count;
        _shaped = false;
    }

    private void AgeShaped(float dt, Vector3 gravity, float growth, bool fadeOut)
    {
        var particles = _particles;
        var count = _count;
        var i = 0;
        while (i < count)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                p = particles[--count];
                continue;
            }

            p.Velocity += gravity;
            p.Position += p.Velocity * dt;
            var t = p.NormalizedAge;
            p.Size = p.StartSize * (1f + (growth * t));
            p.Color = fadeOut ? p.StartColor with { W = p.StartColor.W * (1f - t) } : p.StartColor;
            i++;
        }

        _count = count;
    }
}
