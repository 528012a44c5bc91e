using System.Numerics;
using GetawayGrid.Engine;
using GetawayGrid.Game.Map;
using GetawayGrid.Game.Platform;
using GetawayGrid.Game.Progress;

namespace GetawayGrid.Game.Play;

/// <summary>
/// The player's car on "Player": it stands in one sector (as its child) and faces one direction
/// letter, offers the move buttons the bridges allow once everything has settled, and turns each
/// press into a move and one tick. It glides into its new sector, wins when it has all but
/// arrived in the end sector, and loses when an enemy car touches it.
/// </summary>
public sealed class PlayerController : Component, IPlayerCell
{
    public const string ObjectName = "Player";

    /// <summary>Where the car stands in its sector once it has settled.</summary>
    public static readonly Vector3 SettledPosition = new(0, 1, 0);

    public int currentX;
    public int currentY;
    public int type;
    public int fov;
    public MapManager? mapM;
    public GameManager? gameM;
    public int gameTimeBefore;
    public string direction = Directions.Up;
    public List<GameObject> neighbours = new();
    public List<List<string>> bridges = new();
    public Button? front, front2, back, back2, left, left2, right, right2;
    public GameObject? frontSec, front2Sec, backSec, back2Sec, leftSec, left2Sec, rightSec, right2Sec;
    public Quaternion rotation = Quaternion.Identity;
    public bool pursued;
    private bool oneD, oneU, oneL, oneR;
    public bool isMoving;
    public bool stop;
    public bool start;

    private GameObject? endSectorObject;

    int IPlayerCell.currentX => currentX;
    int IPlayerCell.currentY => currentY;

    /// <summary>The eight move buttons in a fixed order: front, front2, back, back2, left, left2, right, right2.</summary>
    public IEnumerable<Button?> Buttons()
    {
        yield return front;
        yield return front2;
        yield return back;
        yield return back2;
        yield return left;
        yield return left2;
        yield return right;
        yield return right2;
    }

    /// <summary>The button that makes <paramref name="m"/>.</summary>
    public Button? ButtonFor(PadMove m) => m switch
    {
        PadMove.Front => front,
        PadMove.Front2 => front2,
        PadMove.Back => back,
        PadMove.Back2 => back2,
        PadMove.Left => left,
        PadMove.Left2 => left2,
        PadMove.Right => right,
        PadMove.Right2 => right2,
        _ => null,
    };

    public override void Awake()
    {
        var model = World.Instantiate("Prefab/Car " + (type + 1));
        if (model != null)
        {
            model.transform.SetParent(transform, false);
            model.transform.LocalScale = new Vector3(0.16f);
            model.transform.LocalPosition = new Vector3(0, -0.98f, 0);
        }
        fov = ViewRange.FromSetting(World.Preferences.GetInt(PrefKeys.Fov));
    }

    public override void Start()
    {
        mapM ??= PlayScene.Map(World);
        gameM ??= PlayScene.Game(World);
        var startSec = mapM?.FindSector(mapM.startSector);
        if (startSec != null)
        {
            transform.SetParent(startSec.transform, true);
            transform.LocalScale = Vector3.One;
            // The scene cannot know where the start sector lies when it is built, so the car
            // is put straight onto its spot instead of gliding in across the map (where it
            // could brush an enemy before the first move).
            transform.LocalPosition = SettledPosition;
            var sm = startSec.GetComponent<SectorManager>();
            if (sm != null)
            {
                currentX = sm.sectorX;
                currentY = sm.sectorY;
            }
        }
        endSectorObject = mapM?.FindSector(mapM.endSector);

        ButtonFalse();
        switch (type)
        {
            case 0:
                Hide(front2, back2, left2, right2);
                break;
            case 1:
                Hide(back2, left2, right2);
                break;
            case 2:
                Hide(back2);
                break;
        }
        if (startSec != null) GetNeighbour(startSec);
        TargetDirection();
        transform.LocalRotation = rotation;
        gameTimeBefore = gameM?.gameTime ?? 0;
    }

    private static void Hide(params Button?[] buttons)
    {
        foreach (var b in buttons) b?.gameObject.SetActive(false);
    }

    // --- Moves -------------------------------------------------------------------------------

    public void MoveFront(int moves)
    {
        gameM?.Record(moves == 2 ? PadMove.Front2 : PadMove.Front);
        Enter(moves == 2 ? front2Sec : moves == 1 ? frontSec : null);
        gameM?.NextTick();
    }

    public void TurnLeft(int moves)
    {
        gameM?.Record(moves == 2 ? PadMove.Left2 : PadMove.Left);
        Enter(moves == 2 ? left2Sec : moves == 1 ? leftSec : null);
        direction = Directions.TurnedLeft(direction);
        gameM?.NextTick();
    }

    public void TurnRight(int moves)
    {
        gameM?.Record(moves == 2 ? PadMove.Right2 : PadMove.Right);
        Enter(moves == 2 ? right2Sec : moves == 1 ? rightSec : null);
        direction = Directions.TurnedRight(direction);
        gameM?.NextTick();
    }

    /// <summary>1 turns round in place; 2 drives into the sector directly behind, facing back the way the car came.</summary>
    public void TurnBack(int moves)
    {
        gameM?.Record(moves == 2 ? PadMove.Back2 : PadMove.Back);
        Enter(moves == 2 ? backSec : null);
        direction = Directions.Reverse(direction) ?? direction;
        gameM?.NextTick();
    }

    private void Enter(GameObject? sector)
    {
        if (sector != null) transform.SetParent(sector.transform, true);
        // The buttons go at the press itself. Left up until the car's next fixed step (a frame
        // can pass without one), a second press would use the targets of the old heading and
        // could drive the car along a link that does not exist.
        ButtonFalse();
    }

    // --- Buttons -----------------------------------------------------------------------------

    public void ButtonFalse()
    {
        Off(front); Off(front2); Off(back); Off(back2); Off(left); Off(left2); Off(right); Off(right2);
    }

    private static void Off(Button? b)
    {
        if (b != null) b.interactable = false;
    }

    /// <summary>Turns the eight buttons off altogether; kept for a scene to bind, nothing in the game calls it.</summary>
    public void ButtonDisable()
    {
        foreach (var b in Buttons())
            if (b != null) b.enabled = false;
    }

    /// <summary>Enables the buttons the bridges around <paramref name="current"/> allow; the returned list is always empty.</summary>
    public List<GameObject> GetNeighbour(GameObject current)
    {
        var map = mapM ??= PlayScene.Map(World);
        var result = new List<GameObject>();
        if (map == null) return result;
        bridges = map.bridges;
        oneD = oneU = oneL = oneR = false;
        var node = map.PlayGraph.Node(current);
        if (node == null) return result;

        // One step: every road out of the sector.
        var rel = Relative(direction);
        foreach (var link in node.links)
        {
            Offer(rel, link.letter, link.sector, twoSteps: false);
            switch (link.letter)
            {
                case Directions.Down: oneD = true; break;
                case Directions.Up: oneU = true; break;
                case Directions.Left: oneL = true; break;
                case Directions.Right: oneR = true; break;
            }
        }

        // Two steps: straight on from a one-step neighbour, and only where that first step exists.
        TrySecond(rel, node, Directions.Down, oneD);
        TrySecond(rel, node, Directions.Up, oneU);
        TrySecond(rel, node, Directions.Left, oneL);
        TrySecond(rel, node, Directions.Right, oneR);
        return result;
    }

    private void TrySecond((string front, string back, string left, string right)? rel, SectorNode node, string letter, bool firstExists)
    {
        if (!firstExists) return;
        var beyond = node.Toward(letter)?.Toward(letter);
        if (beyond != null) Offer(rel, letter, beyond.sector, twoSteps: true);
    }

    // The button a road in that direction offers, one step or two, and where it leads. The walk
    // over the roads above hands over the graph's own sector rather than its name to look up.
    private void Offer((string front, string back, string left, string right)? relative, string direction, GameObject? sector, bool twoSteps)
    {
        if (relative is not { } rel) return;
        if (direction == rel.front)
        {
            if (twoSteps) { Offer(front2); front2Sec = sector; }
            else { Offer(front); frontSec = sector; }
        }
        else if (direction == rel.back)
        {
            if (!twoSteps)
            {
                // Both backward buttons lead into the sector directly behind.
                Offer(back);
                backSec = sector;
            }
            Offer(back2);
            back2Sec = sector;
        }
        else if (direction == rel.left)
        {
            if (twoSteps) { Offer(left2); left2Sec = sector; }
            else { Offer(left); leftSec = sector; }
        }
        else if (direction == rel.right)
        {
            if (twoSteps) { Offer(right2); right2Sec = sector; }
            else { Offer(right); rightSec = sector; }
        }
    }

    /// <summary>Relative directions of a heading: front, back, left, right; null for anything that is not a heading.</summary>
    public static (string front, string back, string left, string right)? Relative(string heading) =>
        Directions.Reverse(heading) is { } back
            ? (heading, back, Directions.TurnedLeft(heading), Directions.TurnedRight(heading))
            : null;

    public void SetButton(string playerDirection, string direction, string neighbour) =>
        Offer(Relative(playerDirection), direction, mapM?.FindSector(neighbour), twoSteps: false);

    public void SetButton2(string playerDirection, string direction, string neighbour) =>
        Offer(Relative(playerDirection), direction, mapM?.FindSector(neighbour), twoSteps: true);

    private static void Offer(Button? b)
    {
        if (b != null) b.interactable = true;
    }

    public void TargetDirection()
    {
        if (Directions.Rotation(direction) is { } r) rotation = r;
    }

    // --- Each fixed step ---------------------------------------------------------------------

    public override void FixedUpdate()
    {
        if (gameM == null || mapM == null) return;
        var now = gameM.gameTime;
        if (gameTimeBefore < now)
        {
            if (!stop)
            {
                ButtonFalse();
                start = true;
            }
            TargetDirection();
            var sm = transform.Parent?.gameObject.GetComponent<SectorManager>();
            if (sm != null)
            {
                currentX = sm.sectorX;
                currentY = sm.sectorY;
            }
            PlayScene.PlaySound(World, "Move");
        }

        if (!stop && start && !mapM.enemyIsMoving && !isMoving && gameTimeBefore == now)
        {
            if (transform.Parent != null) GetNeighbour(transform.Parent.gameObject);
            start = false;
        }

        var moving = CarGlide.Step(World.Turns, transform, stop ? transform.LocalPosition : SettledPosition, rotation);
        isMoving = moving;
        mapM.enemyIsMoving = moving;

        if (!stop && endSectorObject != null)
        {
            if (Vector3.Distance(transform.Position, endSectorObject.transform.Position) < ViewRange.ArrivalDistance(fov, mapM.mapX)) gameM.winLevel();
        }

        gameTimeBefore = gameM.gameTime;
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (other.tag == "Enemy")
        {
            // After the level has ended nothing can crash into it any more.
            if (gameM == null || gameM.LevelOver) return;
            gameM.GameOver();
            PlayScene.PlaySound(World, "crash");
            var enemy = other.gameObject.GetComponent<EnemyController>();
            if (enemy != null) enemy.stop = true;
        }
        else if (other.tag == "Coin")
        {
            var coin = other.transform.Parent;
            if (coin != null) coin.Position = new Vector3(0, -10, 0);
            PlayScene.PlaySound(World, "coin");
            if (gameM != null) gameM.coinGet++;
        }
    }
}
