using System.Numerics;
using PowerRace.Platform.Physics;

namespace PowerRace.Game.Heroes;

/// <summary>What both racing heroes do the same way on the track: running on, slowing areas, touched bodies.</summary>
public abstract partial class SuperPowers
{
    /// <summary>Moves on along +z by the current speed while short of <paramref name="finishZ"/>; false once at or past it.</summary>
    protected bool RunShortOf(float finishZ)
    {
        if (Transform.Position.Z >= finishZ)
        {
            return false;
        }

        Transform.Position += Vector3.UnitZ * movementSpeed * Time.DeltaTime;
        return true;
    }

    /// <summary>A "platform" area entered: half the normal speed.</summary>
    protected void EnterSlowingArea(Collider other)
    {
        if (other.GameObject.CompareTag(SlowingAreas.Tag))
        {
            SlowingAreas.Enter(this);
        }
    }

    /// <summary>A "platform" area left: the speed recovers.</summary>
    protected void LeaveSlowingArea(Collider other)
    {
        if (other.GameObject.CompareTag(SlowingAreas.Tag))
        {
            StartCoroutine(ResetSpeed());
        }
    }

    /// <summary>A body the hero touches starts to fall.</summary>
    protected static void WakeTouchedBody(Collision collision)
    {
        if (collision.GameObject.GetComponent<Rigidbody>() is { } other)
        {
            other.UseGravity = true;
        }
    }
}
