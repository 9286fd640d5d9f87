using System.Numerics;

namespace PowerRace.Platform.Animation;

/// <summary>
/// Poses a figure made of primitive parts from its animator: each LateUpdate it looks up the pose function
/// of the current state in <see cref="customPoses"/> (a state it has none for stands at ease,
/// <see cref="HumanoidMotion.AtEase"/>) and sets the parts' local rotations, and the hips' position, as
/// offsets from their rest placement. A change of state blends over <see cref="blendTime"/>. While the
/// animator is disabled (a ragdoll has taken over, say) the rig leaves the parts alone. Parts left empty are looked up by name (<see cref="HumanoidPart"/>) below the object.
/// </summary>
public sealed class HumanoidRig : Component
{
    private const int PartCount = 7;

    /// <summary>The animator to follow; found on this object or above it when empty.</summary>
    public Animator? animator;

    /// <summary>Which animator layer drives the pose.</summary>
    public int layer;

    public Transform? hips;
    public Transform? torso;
    public Transform? head;
    public Transform? leftArm;
    public Transform? rightArm;
    public Transform? leftLeg;
    public Transform? rightLeg;

    /// <summary>Seconds over which the pose moves to a new state's; 0 switches at once.</summary>
    public float blendTime = 0.15f;

    /// <summary>The poses of this figure's states, by state name; the game gives every figure its table.</summary>
    public PoseTable? customPoses;

    // Rest placement of each part, by HumanoidPart; copied with the rig so copies pose from the same rest.
    private Vector3[] restPositions = [];
    private Quaternion[] restRotations = [];

    [NonSerialized] private FigureSleep? _sleep;
    [NonSerialized] private AnimatorState? _shownState;
    [NonSerialized] private PoseFunction? _shownFunction;
    [NonSerialized] private HumanoidPose _blendFrom;
    [NonSerialized] private HumanoidPose _pose;
    [NonSerialized] private float _blendElapsed;
    [NonSerialized] private bool _hasPose;
    [NonSerialized] private PartRotationCache _rotations;

    // The animator this rig put to rest, and that rest's epoch: while both hold, it rests with its state unchanged.
    [NonSerialized] private Animator? _restedAnimator;
    [NonSerialized] private int _restedEpoch;
    [NonSerialized] private int _restedLayer;

    /// <summary>The pose last applied to the parts.</summary>
    public HumanoidPose CurrentPose => _pose;

    public Transform? GetPart(HumanoidPart part) => part switch
    {
        HumanoidPart.Hips => hips,
        HumanoidPart.Torso => torso,
        HumanoidPart.Head => head,
        HumanoidPart.LeftArm => leftArm,
        HumanoidPart.RightArm => rightArm,
        HumanoidPart.LeftLeg => leftLeg,
        HumanoidPart.RightLeg => rightLeg,
        _ => throw new ArgumentOutOfRangeException(nameof(part), part, "Unknown part."),
    };

    /// <summary>True while the figure is far from every waker (see <see cref="FigureSleep"/>) and its parts stay put.</summary>
    public bool IsResting { get; private set; }

    public void SetPart(HumanoidPart part, Transform? value)
    {
        switch (part)
        {
            case HumanoidPart.Hips: hips = value; break;
            case HumanoidPart.Torso: torso = value; break;
            case HumanoidPart.Head: head = value; break;
            case HumanoidPart.LeftArm: leftArm = value; break;
            case HumanoidPart.RightArm: rightArm = value; break;
            case HumanoidPart.LeftLeg: leftLeg = value; break;
            case HumanoidPart.RightLeg: rightLeg = value; break;
            default: throw new ArgumentOutOfRangeException(nameof(part), part, "Unknown part.");
        }
    }

    /// <summary>Fills every empty part with the first object below this one named after it ("Torso", "LeftArm", ...).</summary>
    public void FindParts()
    {
        for (var i = 0; i < PartCount; i++)
        {
            var part = (HumanoidPart)i;
            if (!GetPart(part).IsAlive())
            {
                SetPart(part, FindBelow(Transform, part.ToString()));
            }
        }
    }

    /// <summary>Takes the parts' current local placement as the rest pose that poses are offsets from.</summary>
    public void CaptureRestPose()
    {
        restPositions = new Vector3[PartCount];
        restRotations = new Quaternion[PartCount];
        for (var i = 0; i < PartCount; i++)
        {
            var t = GetPart((HumanoidPart)i);
            restPositions[i] = t?.LocalPosition ?? Vector3.Zero;
            restRotations[i] = t?.LocalRotation ?? Quaternion.Identity;
        }

        _rotations = default;
    }

    /// <summary>The pose of state <paramref name="stateName"/> at <paramref name="time"/> seconds into it.</summary>
    public HumanoidPose Evaluate(string stateName, double time, float clipLength = 0f, bool looping = false)
    {
        ArgumentNullException.ThrowIfNull(stateName);
        var context = new PoseContext(time, clipLength, looping, HipHeight());
        return PoseFor(stateName)(in context);
    }

    /// <summary>Puts the parts in <paramref name="pose"/> at once.</summary>
    public void ApplyPose(in HumanoidPose pose)
    {
        if (restRotations.Length != PartCount)
        {
            CaptureRestPose();
        }

        for (var i = 0; i < PartCount; i++)
        {
            var part = (HumanoidPart)i;
            var t = GetPart(part);
            if (t is null)
            {
                continue;
            }

            t.SetNormalizedLocalRotation(_rotations[i].Rotation(restRotations[i], pose, part));
            t.LocalPosition = part == HumanoidPart.Hips ? restPositions[i] + pose.HipsOffset : restPositions[i];
        }

        _pose = pose;
        _hasPose = true;
    }

    protected internal override void Awake()
    {
        FindParts();
        if (restRotations.Length != PartCount)
        {
            CaptureRestPose();
        }
    }

    protected internal override void LateUpdate()
    {
        // Far, with the animator resting since this rig last looked: the state is the one shown, so only the
        // blend clock moves on, and only nearness is checked.
        if (_restedAnimator is { } rested && ReferenceEquals(rested, animator) && rested.RestEpoch == _restedEpoch
            && layer == _restedLayer)
        {
            _blendElapsed += Time.DeltaTime;
            if (_sleep!.IsFar(Transform.Position))
            {
                return;
            }

            rested.StopResting();
            _restedAnimator = null;
            IsResting = false;
            Pose(rested.GetCurrentState(layer)!);
            return;
        }

        _restedAnimator = null;
        if (!animator.IsAlive())
        {
            animator = GetComponent<Animator>() ?? GetComponentInParent<Animator>();
        }

        if (animator is null || !animator.IsActiveAndEnabled || layer < 0 || layer >= animator.LayerCount
            || animator.GetCurrentState(layer) is not { } state)
        {
            return;
        }

        if (state != _shownState)
        {
            _shownFunction = PoseFor(state.Name);
            _blendFrom = _pose;
            _blendElapsed = _hasPose ? 0f : float.PositiveInfinity;
            _shownState = state;
        }
        else
        {
            _blendElapsed += Time.DeltaTime;
        }

        // A far figure keeps its state and blend timing but leaves its parts (and their bodies) where they are;
        // the first frame near a waker puts them in the pose the animation has reached.
        _sleep ??= World.GetSystem<FigureSleep>();
        IsResting = _sleep is not null && _sleep.IsFar(Transform.Position);
        if (IsResting)
        {
            if (animator.TryRest())
            {
                _restedAnimator = animator;
                _restedEpoch = animator.RestEpoch;
                _restedLayer = layer;
            }

            return;
        }

        Pose(state);
    }

    private void Pose(AnimatorState state)
    {
        var animator = this.animator!;
        var context = new PoseContext(animator.GetStateTime(layer), state.Length, state.Looping, HipHeight());
        var target = _shownFunction!(in context);
        var w = blendTime > 0f ? _blendElapsed / blendTime : 1f;
        if (w >= 1f)
        {
            ApplyPose(target);
        }
        else
        {
            var eased = w * w * (3f - (2f * w));
            ApplyPose(HumanoidPose.Lerp(_blendFrom, target, eased));
        }
    }

    private PoseFunction PoseFor(string stateName) =>
        customPoses is not null && customPoses.TryGet(stateName, out var own) ? own : HumanoidMotion.AtEase;

    private float HipHeight() =>
        restPositions.Length == PartCount && hips is not null ? restPositions[(int)HumanoidPart.Hips].Y : HumanoidProportions.Default.HipHeight;

    private static Transform? FindBelow(Transform root, string name)
    {
        var children = root.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (string.Equals(children[i].GameObject.Name, name, StringComparison.Ordinal))
            {
                return children[i];
            }
        }

        for (var i = 0; i < children.Count; i++)
        {
            if (FindBelow(children[i], name) is { } found)
            {
                return found;
            }
        }

        return null;
    }
}
