namespace PowerRace.Platform;

/// <summary>Keys the game listens to. Hosts map their own key codes onto these.</summary>
public enum Key
{
    None = 0,
    Alpha1,
    Alpha2,
    Alpha3,
    Alpha4,
    Alpha5,
    Escape,
    Space,
    Enter,
    C,
    V,
    P,
    R,
    N,
    S,
    Backspace,
    Tab,
}
