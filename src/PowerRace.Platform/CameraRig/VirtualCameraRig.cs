using System.Numerics;
using PowerRace.Platform.Rendering;

namespace PowerRace.Platform.CameraRig;

/// <summary>
/// A virtual camera: in <c>LateUpdate</c> it moves itself to <see cref="Follow"/>'s position plus
/// <see cref="Offset"/> (world axes, not turned with the target), turns to <see cref="LookAt"/> when set,
/// and puts the camera it drives where it is. With <see cref="Follow"/> cleared it stays where it is, so
/// tweens can move it; the camera keeps taking its placement.
/// </summary>
public sealed class VirtualCameraRig : Component
{
    [NonSerialized]
    private Camera? _foundCamera;

    [NonSerialized]
    private bool _placed;

    public Transform? Follow { get; set; }

    public Transform? LookAt { get; set; }

    /// <summary>Added to the follow target's world position.</summary>
    public Vector3 Offset { get; set; } = new(0f, 4f, -7f);

    /// <summary>Seconds for the position to close most of a gap (about 63%); 0 follows rigidly.</summary>
    public float PositionDamping { get; set; }

    /// <summary>Seconds for the aim to close most of a turn; 0 aims rigidly.</summary>
    public float RotationDamping { get; set; }

    /// <summary>The camera to drive; when empty, the scene's main camera.</summary>
    public Camera? TargetCamera { get; set; }

    /// <summary>The camera it drives: <see cref="TargetCamera"/>, else the main camera.</summary>
    public Camera? DrivenCamera => TargetCamera.IsAlive() ? TargetCamera : FindMainCamera();

    protected internal override void OnEnable() => _placed = false;

    protected internal override void LateUpdate()
    {
        var dt = Time.DeltaTime;
        if (Follow.IsAlive())
        {
            var desired = Follow.Position + Offset;
            Transform.Position = !_placed || PositionDamping <= 0f
                ? desired
                : Vector3.Lerp(Transform.Position, desired, Blend(dt, PositionDamping));
        }

        if (LookAt.IsAlive())
        {
            var toTarget = LookAt.Position - Transform.Position;
            if (toTarget.LengthSquared() > 1e-10f)
            {
                var aim = EulerMath.LookRotation(toTarget, Vector3.UnitY);
                Transform.Rotation = !_placed || RotationDamping <= 0f
                    ? aim
                    : Quaternion.Slerp(Transform.Rotation, aim, Blend(dt, RotationDamping));
            }
        }

        _placed = true;
        var camera = DrivenCamera;
        if (camera is not null && camera.GameObject != GameObject)
        {
            camera.Transform.SetPositionAndRotation(Transform.Position, Transform.Rotation);
        }
    }

    private Camera? FindMainCamera()
    {
        if (_foundCamera is not { } c || !c.IsAlive() || !c.IsActiveAndEnabled || !c.IsMain)
        {
            _foundCamera = Camera.FindMain(World);
        }

        return _foundCamera;
    }

    private static float Blend(float dt, float damping) => 1f - MathF.Exp(-dt / damping);
}
