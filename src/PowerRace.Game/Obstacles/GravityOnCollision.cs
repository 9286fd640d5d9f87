using PowerRace.Platform;
using PowerRace.Platform.Physics;

namespace PowerRace.Game.Obstacles;

/// <summary>
/// A rigid body that floats (gravity off, as the scene sets it) until its first contact with any other body,
/// and falls from then on. Later contacts switch gravity on again, which changes nothing.
/// </summary>
public sealed class GravityOnCollision : Component
{
    private Rigidbody? rb;

    protected override void Start() => rb = GetComponent<Rigidbody>();

    protected override void OnCollisionEnter(Collision collision)
    {
        // Contacts reach a disabled component too, which has never had its first frame.
        rb ??= GetComponent<Rigidbody>()
            ?? throw new InvalidOperationException($"GravityOnCollision on '{Name}' needs a rigid body on its own object.");
        rb.UseGravity = true;
    }
}
