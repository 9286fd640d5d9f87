namespace PowerRace.Platform;

/// <summary>
/// A value held in a component field that copies itself when its object is instantiated, pointing any
/// references it holds through <paramref name="remap"/> (which maps template objects and components to their copies).
/// </summary>
public interface IDeepCopy
{
    object DeepCopy(Func<object?, object?> remap);
}
