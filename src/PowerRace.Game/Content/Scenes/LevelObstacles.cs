using System.Numerics;
using PowerRace.Game.Content.Levels;
using PowerRace.Game.Content.Prefabs;
using PowerRace.Game.Obstacles;
using PowerRace.Platform;
using PowerRace.Platform.Physics;
using PowerRace.Platform.Rendering;
using static PowerRace.Game.Content.Scenes.SceneParts;

namespace PowerRace.Game.Content.Scenes;

/// <summary>
/// The obstacles in the heroes' way, each with its own component and what its build lets the powers reach
/// (<see cref="PowerMatchups"/> is the table that follows from it). Every obstacle still standing is covered by an
/// <see cref="ObstacleSlowZone"/>.
/// <list type="bullet">
/// <item>wall: a <see cref="RockWall"/> of loose blocks with its keystone course at eye height, a sensor that
/// the headbutt and the speed burst break and that then blows the wall up; the balls fly below it and only meet
/// blocks;</item>
/// <item>block: a low stone that the headbutt or a ball knocks loose, and that slides on as a
/// <see cref="StoneBlock"/>, felling the figures it runs into; the burst's contact passes over it;</item>
/// <item>car: a low <see cref="Car"/> whose bumper the headbutt breaks, which blows the car away, and whose paint a
/// fire ball melts (it sinks into the road as it discolours, and the discolouring removes it);</item>
/// <item>gang: three members behind a hit box below the eyes (see <see cref="CuttableObstacles"/>);</item>
/// <item>soldier: an <see cref="EnemyTurret"/> that gets up, walks and shoots; no ragdoll, so only the balls
/// (damage) bring it down.</item>
/// </list>
/// One builder per scene: it shares its meshes and materials.
/// </summary>
internal sealed class LevelObstacles
{
    /// <summary>Layer of the solid parts the heroes' detection does not meet (wall blocks, car bodies).</summary>
    public const int SolidLayer = 10;

    /// <summary>Layer of a stone block that slides on: it never shoves the heroes along.</summary>
    public const int LooseStoneLayer = 11;

    /// <summary>Where the heroes' eyes and the burst's contact are; the balls fly below it.</summary>
    public const float EyeBand = 1.74f;

    /// <summary>Health one ball takes off a soldier: two throws' worth bring one down.</summary>
    public const float BallDamage = 50f;

    /// <summary>
    /// Seconds a fire ball's melt takes to remove a car: the car waits a second, then sinks into the road at
    /// <see cref="Down.SinkSpeed"/>, under it by the time it goes. Its slowing volume goes as the sinking begins.
    /// </summary>
    public const float CarMeltSeconds = 2f;

    public const float SoldierRadius = 0.7f;
    public const float CarMass = 20f;
    public const float CarBlast = 200f;
    public const float StoneMass = 30f;

    private static readonly Vector3 CarSize = new(2f, 1.3f, 3.6f);
    private static readonly Vector3 BumperSize = new(2f, 0.7f, 0.3f);
    private static readonly Vector3 StoneSize = new(1.4f);

    private readonly BlockWallPrefab _walls = new();
    private readonly CharacterPrefabs _characters;
    private readonly Mesh _stone = MeshBuilder.Box(StoneSize);
    private readonly Mesh _carBody = MeshBuilder.Box(new Vector3(CarSize.X, 0.8f, CarSize.Z));
    private readonly Mesh _cabin = MeshBuilder.Box(new Vector3(1.7f, 0.55f, 1.9f));
    private readonly Mesh _bumper = MeshBuilder.Box(BumperSize);
    private readonly Material _stoneLook = Flat("stone block", Rgb(0x8D8577));
    private readonly Material _glass = Flat("car glass", Rgb(0x34495E));
    private readonly Material _chrome = Flat("bumper", Rgb(0xB0B4B8));

    public LevelObstacles(CharacterPrefabs characters) => _characters = characters;

    /// <summary>How the slowing volume of each kind is sized: its margins before and after the obstacle.</summary>
    public static (float Before, float After) ZoneReach(ObstacleKind kind) => kind switch
    {
        // Struck at close range (the headbutt lands with the hero's front at the face): begin inside.
        ObstacleKind.Wall => (-0.45f, 2f),
        ObstacleKind.Block or ObstacleKind.Car or ObstacleKind.Gang => (-0.3f, 2f),

        // Cleared from afar by the balls only: the volume reaches out before it.
        ObstacleKind.Soldier => (2.5f, 2f),
        _ => (0f, 0f),
    };

    /// <summary>
    /// A stone block that slides on passes the heroes by instead of being shoved along in front of them, and passes
    /// through the obstacles' hit boxes and sensors (on <paramref name="obstacleLayer"/>) to the figures behind them.
    /// </summary>
    public static void SetUpLayers(World world, int obstacleLayer)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.Physics.IgnoreLayerCollision(LooseStoneLayer, obstacleLayer);
        for (var layer = Heroes.SuperPowers.FirstPowerLayer; layer < Heroes.SuperPowers.FirstPowerLayer + Heroes.SuperPowers.PowerCount; layer++)
        {
            world.Physics.IgnoreLayerCollision(LooseStoneLayer, layer);
        }
    }

    /// <summary>Builds an obstacle of <paramref name="kind"/> on <paramref name="place"/>; false for a kind it does not build (a crowd).</summary>
    public bool Build(Transform place, ObstacleKind kind, Quaternion facing, int obstacleLayer)
    {
        ArgumentNullException.ThrowIfNull(place);
        ObstacleSlowZone? zone;
        switch (kind)
        {
            case ObstacleKind.Wall:
                zone = Wall(place, obstacleLayer);
                break;
            case ObstacleKind.Block:
                zone = Block(place, obstacleLayer);
                break;
            case ObstacleKind.Car:
                zone = Car(place, obstacleLayer);
                break;
            case ObstacleKind.Soldier:
                zone = Soldier(place, facing, obstacleLayer);
                break;
            case ObstacleKind.Gang:
                CuttableObstacles.Gang(place, _characters, facing, obstacleLayer);
                zone = place.GameObject.AddComponent<ObstacleSlowZone>();
                break;
            default:
                return false;
        }

        var (before, after) = ZoneReach(kind);
        zone.margin = new Vector3(0.25f, 0f, 0f);
        zone.before = before;
        zone.after = after;
        return true;
    }

    private ObstacleSlowZone Wall(Transform place, int obstacleLayer)
    {
        var wall = _walls.Build(place, SolidLayer, SolidLayer);
        var size = BlockWallPrefab.WallSize;
        var world = place.World;

        // The keystones: the course at eye height that a blow from the head knocks out.
        var keys = world.CreateObject("Keystones", place);
        keys.Layer = obstacleLayer;
        var box = keys.AddComponent<BoxCollider>();
        box.Size = new Vector3(size.X, size.Y - EyeBand, size.Z + 0.04f);
        box.Center = new Vector3(0f, (EyeBand + size.Y) / 2f, 0f);
        var sensor = keys.AddComponent<MeshDestroy>();
        sensor.onlyDestroy = true;
        sensor.breakingPieces = Reaction(place, "KeystonesKnocked", go => go.AddComponent<BlowUpOnBreak>().target = wall);
        return wall.GameObject.AddComponent<ObstacleSlowZone>();
    }

    private ObstacleSlowZone Block(Transform place, int obstacleLayer)
    {
        var world = place.World;
        var centre = new Vector3(0f, StoneSize.Y / 2f, 0f);
        var block = world.CreateObject("StoneBlock", place);
        block.Layer = obstacleLayer;
        Part(block, "Shape", _stone, _stoneLook, centre);
        var box = block.AddComponent<BoxCollider>();
        box.Size = StoneSize;
        box.Center = centre;
        var sensor = block.AddComponent<MeshDestroy>();
        sensor.onlyDestroy = true;
        sensor.explodeForce = 0f;

        // What takes its place: the same stone, loose, sliding on into what stands further down the lane.
        var loose = world.CreateObject("StoneBlockLoose", place);
        loose.SetActive(false);
        var stone = Part(loose, "Stone", _stone, _stoneLook, centre);
        stone.Layer = LooseStoneLayer;
        stone.AddComponent<BoxCollider>().Size = StoneSize * 0.98f;
        stone.AddComponent<Rigidbody>().Mass = StoneMass;
        stone.AddComponent<StoneBlock>();
        stone.AddComponent<SlideOnBreak>();
        sensor.breakingPieces = loose.Transform;
        return block.AddComponent<ObstacleSlowZone>();
    }

    private ObstacleSlowZone Car(Transform place, int obstacleLayer)
    {
        var world = place.World;
        var car = world.CreateObject("Car", place);
        car.Layer = SolidLayer;
        var paint = Part(car, "Body", _carBody, Flat("car paint", Rgb(0xF1C40F)), new Vector3(0f, 0.6f, 0f));
        Part(car, "Cabin", _cabin, _glass, new Vector3(0f, 1.2f, -0.2f));
        var box = car.AddComponent<BoxCollider>();
        box.Size = CarSize;
        box.Center = new Vector3(0f, CarSize.Y / 2f, 0f);
        var body = car.AddComponent<Rigidbody>();
        body.Mass = CarMass;
        body.IsKinematic = true;
        var component = car.AddComponent<Car>();
        component.rend = paint.GetComponent<MeshRenderer>();
        component.meltColor = Rgb(0x3A2A1E);
        var sink = car.AddComponent<Down>();
        sink.Enabled = false;
        var melt = car.AddComponent<BallReaction>();
        melt.fireMeltSeconds = CarMeltSeconds;
        melt.sink = sink;

        // The bumper sticks out below the balls' flight: the headbutt meets it first.
        var bumper = Part(car, "Bumper", _bumper, _chrome, new Vector3(0f, 0.1f + (BumperSize.Y / 2f), -(CarSize.Z + BumperSize.Z) / 2f));
        bumper.Layer = obstacleLayer;
        bumper.AddComponent<BoxCollider>().Size = BumperSize;
        var sensor = bumper.AddComponent<MeshDestroy>();
        sensor.onlyDestroy = true;
        sensor.breakingPieces = Reaction(car.Transform, "BumperOff", go =>
        {
            var blow = go.AddComponent<BlowUpOnBreak>();
            blow.target = component;
            blow.blast = CarBlast;
        });
        return car.AddComponent<ObstacleSlowZone>();
    }

    private ObstacleSlowZone Soldier(Transform place, Quaternion facing, int obstacleLayer)
    {
        var figure = _characters.Trooper(place.World, place.Position, facing, SoldierRadius, place);
        figure.Layer = obstacleLayer;
        figure.AddComponent<EnemyTurret>();
        var hits = figure.AddComponent<BallReaction>();
        hits.fireDamage = BallDamage;
        hits.iceDamage = BallDamage;
        return figure.AddComponent<ObstacleSlowZone>();
    }

    /// <summary>An empty, hidden group of breaking pieces whose reaction runs when a break shows it.</summary>
    private static Transform Reaction(Transform parent, string name, Action<GameObject> react)
    {
        var go = parent.World.CreateObject(name, parent);
        go.SetActive(false);
        react(go);
        return go.Transform;
    }
}
