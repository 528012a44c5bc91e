/*
 * Start draws a side of the ring, a column or row on it and a flight sense, then puts the
 * helicopter there at once. From then on Update compares the game clock with the last reading,
 * lets MoveNext advance the grid position when it has risen, and eases the transform after it. The
 * grid fields therefore jump ahead while the visible model catches up, and the sighting test goes
 * by the grid fields.
 */
using System.Numerics;
using GetawayGrid.Engine;
using GetawayGrid.Game.Map;
using GetawayGrid.Game.Routes;

namespace GetawayGrid.Game.Play;

/// <summary>
/// A helicopter circling the map one sector per tick on its ring, over the bridges rather than
/// along them. While the player's car is in its sector or one of the eight around it, the player
/// counts as pursued and every special enemy gives chase.
/// </summary>
public sealed class ChopperManager : Component
{
    /// <summary>Where a helicopter hovers above its sector.</summary>
    public static readonly Vector3 HoverPosition = new(0, 3, 0);

    public int startX, startY;
    public int currentX, currentY;
    /// <summary>
    /// The heading to reach; the transform turns toward it a fifth per Update.
    /// </summary>
    public Quaternion rotation = Quaternion.Identity;
    public GameObject? currentSector;
    /// <summary>
    /// Together with currentMove this names the side being flown: AlongRow with HighSide is row
    /// mapY - 1 - distance.
    /// </summary>
    public string currentLane = RingFlight.AlongRow;
    public string direction = RingFlight.Clockwise;
    public string currentMove = RingFlight.LowSide;
    /// <summary>
    /// Sectors between the map's edge and the ring. Start reads it to place the helicopter, so it
    /// must be set before then.
    /// </summary>
    public int distance;
    public MapManager? mapM;
    public GameManager? gameM;
    public PlayerController? playerC;
    public bool playerInView;
    public int gameTimeBefore;

    public override void Start()
    {
        mapM = PlayScene.Map(World);
        gameM = PlayScene.Game(World);
        playerC = PlayScene.Player(World);
        playerInView = false;

        var a = Random.Range(0, 2);
        var b = Random.Range(0, 2);
        var c = Random.Range(0, 2);
        direction = c == 0 ? RingFlight.Clockwise : RingFlight.Anticlockwise;
        var clockwise = c == 0;
        var d = distance;
        var mapX = mapM?.mapX ?? 0;
        var mapY = mapM?.mapY ?? 0;
        float yaw;
        if (a != 0 && b != 0)
        {
            currentLane = RingFlight.AlongRow;
            currentMove = RingFlight.HighSide;
            startY = mapY - 1 - d;
            // The range keeps the start off the corners: with mapX 10 and distance 1 the ring
            // spans columns 1 to 8, and the draw gives 2 to 6.
            startX = Random.Range(d + 1, mapX - 2 - d);
            yaw = clockwise ? -90f : 90f;
        }
        else if (a != 0)
        {
            currentLane = RingFlight.AlongRow;
            currentMove = RingFlight.LowSide;
            startY = d;
            startX = Random.Range(d + 1, mapX - 2 - d);
            yaw = clockwise ? 90f : -90f;
        }
        else if (b != 0)
        {
            currentLane = RingFlight.AlongColumn;
            currentMove = RingFlight.HighSide;
            startX = mapX - 1 - d;
            startY = Random.Range(d + 1, mapY - 2 - d);
            yaw = clockwise ? 0f : 180f;
        }
        else
        {
            currentLane = RingFlight.AlongColumn;
            currentMove = RingFlight.LowSide;
            startX = d;
            startY = Random.Range(d + 1, mapY - 2 - d);
            yaw = clockwise ? 180f : 0f;
        }
        rotation = MathUtil.Euler(0, yaw, 0);
        currentX = startX;
        currentY = startY;
        // Taking the clock now makes the first move wait for the next tick.
        gameTimeBefore = gameM?.gameTime ?? 0;

        currentSector = mapM?.FindSector(currentX, currentY);
        if (currentSector != null)
        {
            transform.SetParent(currentSector.transform, false);
            transform.LocalPosition = HoverPosition;
        }
        transform.LocalRotation = rotation;
    }

    public override void Update()
    {
        if (gameM == null) return;
        // A clock that jumps several ticks between two updates still gives a single move.
        if (gameM.gameTime > gameTimeBefore) MoveNext();
        gameTimeBefore = gameM.gameTime;

        var lp = transform.LocalPosition;
        if (!MathUtil.Approximately(lp, HoverPosition)) transform.LocalPosition = MathUtil.GlideStep(lp, HoverPosition, 0.1f);
        var lr = transform.LocalRotation;
        if (World.Turns.Toward(lr, rotation, 0.2f, out var turned)) transform.LocalRotation = turned;

        if (playerC != null)
        {
            playerInView = RingFlight.Spots(currentX, currentY, playerC.currentX, playerC.currentY);
            // Written on each update, false included, so the chase signal ends once the player is
            // out of range. EnemyController reads it when planning a pursuit.
            playerC.pursued = playerInView;
        }
    }

    /// <summary>One sector on along the ring, taking the next side at a corner; the helicopter glides over from where it is.</summary>
    public void MoveNext()
    {
        if (mapM == null) return;
        var yaw = RingFlight.Step(ref currentX, ref currentY, ref currentLane, ref currentMove, direction, distance, mapM.mapX, mapM.mapY);
        // Without a yaw from the step, the old heading stands.
        if (yaw is { } y) rotation = MathUtil.Euler(0, y, 0);
        currentSector = mapM.FindSector(currentX, currentY);
        // Keeping the world position leaves a local offset, which Update then glides away.
        if (currentSector != null) transform.SetParent(currentSector.transform, true);
    }
}
