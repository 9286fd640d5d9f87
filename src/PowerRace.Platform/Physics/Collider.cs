namespace PowerRace.Platform.Physics;

public abstract class Collider : Component
{
}
