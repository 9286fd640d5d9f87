namespace PowerRace.Platform.Slicing;

/// <summary>A corner of a cap ring: its point and place in the plane, its neighbours, and whether it is clipped off.</summary>
internal struct RingNode
{
    public int Id;
    public double X;
    public double Y;
    public int Prev;
    public int Next;
    public bool Dead;

    /// <summary>Rises whenever the corner's ear is weighed again, so older queue entries for it are ignored.</summary>
    public int Stamp;

    public static double Orient(in RingNode a, in RingNode b, in RingNode c) =>
        ((b.X - a.X) * (c.Y - a.Y)) - ((b.Y - a.Y) * (c.X - a.X));

    public static double Distance(in RingNode a, in RingNode b) => Math.Sqrt(((b.X - a.X) * (b.X - a.X)) + ((b.Y - a.Y) * (b.Y - a.Y)));
}
