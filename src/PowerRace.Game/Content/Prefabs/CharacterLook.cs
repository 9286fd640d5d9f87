using System.Numerics;

namespace PowerRace.Game.Content.Prefabs;

/// <summary>
/// The flat colours of one figure, RGBA in 0..1: <paramref name="Top"/> is the shirt or armour,
/// <paramref name="Accent"/> the headband, vest or emblem, <paramref name="Trim"/> the belt, helmet or plates.
/// </summary>
internal sealed record CharacterLook(
    FigureKind Kind,
    Vector4 Skin,
    Vector4 Hair,
    Vector4 Top,
    Vector4 Accent,
    Vector4 Trim,
    Vector4 Trousers,
    Vector4 Shoes);
