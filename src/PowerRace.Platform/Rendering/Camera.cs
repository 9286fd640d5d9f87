using System.Numerics;

namespace PowerRace.Platform.Rendering;

/// <summary>
/// A perspective view from this object along its forward axis (+z in its own space, y up, x right).
/// The main camera is the first active camera on an object tagged <see cref="MainCameraTag"/>.
/// Screen points are in pixels with the origin at the top left, like the pointer.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    private float _fieldOfView = 60f;
    private float _near = 0.3f;
    private float _far = 1000f;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView
    {
        get => _fieldOfView;
        set => _fieldOfView = value > 0f && value < 180f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A field of view is between 0 and 180 degrees.");
    }

    public float Near
    {
        get => _near;
        set => _near = value > 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The near plane is a positive distance.");
    }

    public float Far
    {
        get => _far;
        set => _far = value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The far plane is a positive distance.");
    }

    /// <summary>Colour the screen is cleared to, RGBA in 0..1.</summary>
    public Vector4 BackgroundColor { get; set; } = new(0.45f, 0.65f, 0.9f, 1f);

    public bool IsMain => GameObject.CompareTag(MainCameraTag);

    /// <summary>The first enabled camera on an active object tagged "MainCamera", in creation order; null when there is none.</summary>
    public static Camera? FindMain(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var objects = world.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (go.ActiveInHierarchy && !go.IsDestroyed && go.CompareTag(MainCameraTag) &&
                go.GetComponent<Camera>() is { IsActiveAndEnabled: true } camera)
            {
                return camera;
            }
        }

        return null;
    }

    /// <summary>World to view space (row-vector convention): the camera at the origin looking along +z.</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            var placement = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            Matrix4x4.Invert(placement, out var inverse);
            return inverse;
        }
    }

    /// <summary>
    /// The screen point of a world point: x and y in pixels from the top left, z the distance in front of
    /// the camera along its forward axis (negative behind it, where x and y mean nothing).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 worldPoint, Vector2 screenSize)
    {
        CheckScreen(screenSize);
        var v = Vector3.Transform(worldPoint - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        var tan = MathF.Tan(_fieldOfView * MathF.PI / 360f);
        var aspect = screenSize.X / screenSize.Y;
        var depth = MathF.Abs(v.Z) < 1e-12f ? 1e-12f : v.Z;
        var ndcX = v.X / (depth * tan * aspect);
        var ndcY = v.Y / (depth * tan);
        return new Vector3((ndcX + 1f) * 0.5f * screenSize.X, (1f - ndcY) * 0.5f * screenSize.Y, v.Z);
    }

    /// <summary>The ray through a screen point (pixels from the top left), starting on the near plane.</summary>
    public CameraRay ScreenPointToRay(Vector2 screenPoint, Vector2 screenSize)
    {
        CheckScreen(screenSize);
        var tan = MathF.Tan(_fieldOfView * MathF.PI / 360f);
        var aspect = screenSize.X / screenSize.Y;
        var ndcX = (2f * screenPoint.X / screenSize.X) - 1f;
        var ndcY = 1f - (2f * screenPoint.Y / screenSize.Y);
        var local = new Vector3(ndcX * tan * aspect, ndcY * tan, 1f);
        var rotation = Transform.Rotation;
        var origin = Transform.Position + Vector3.Transform(local * _near, rotation);
        return new CameraRay(origin, Vector3.Normalize(Vector3.Transform(local, rotation)));
    }

    private static void CheckScreen(Vector2 screenSize)
    {
        if (!(screenSize.X > 0f) || !(screenSize.Y > 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(screenSize), screenSize, "A screen has a positive width and height.");
        }
    }
}
