namespace PowerRace.Platform.Physics;

public sealed class Collision
{
}
