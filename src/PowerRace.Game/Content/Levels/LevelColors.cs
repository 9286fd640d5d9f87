using System.Numerics;

namespace PowerRace.Game.Content.Levels;

/// <summary>The flat colours that give a level its look, RGBA in 0..1.</summary>
public sealed record LevelColors(Vector4 Ground, Vector4 Track, Vector4 Sky);
