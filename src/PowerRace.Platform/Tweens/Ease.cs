namespace PowerRace.Platform.Tweens;

/// <summary>How a tween's progress maps onto its value: the usual in/out curves.</summary>
public enum Ease
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InSine,
    OutSine,
    InOutSine,

    /// <summary>Pulls back below the start before moving on.</summary>
    InBack,

    /// <summary>Overshoots the end a little, then settles on it.</summary>
    OutBack,
    InOutBack,
}
