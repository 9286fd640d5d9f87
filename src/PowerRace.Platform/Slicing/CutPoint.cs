using System.Numerics;

namespace PowerRace.Platform.Slicing;

/// <summary>Where a cut crosses one edge of the source mesh, with the edge's vertex data blended there.</summary>
internal readonly record struct CutPoint(Vector3 Position, Vector3 Normal, Vector2 Uv, Vector4 Color, int Weld);
