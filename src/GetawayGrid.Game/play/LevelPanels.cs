using System.Numerics;
using GetawayGrid.Engine;

namespace GetawayGrid.Game.Play;

/// <summary>
/// What the player sees of the level's rules, on "Game Manager" beside the controller: the fuel
/// gauge, the pause, win, greed win, loss and loading panels, the camera help and hints, the
/// buttons that leave the level and the rewarded-video button. It shows what the controller
/// tells it and decides nothing about the level.
/// </summary>
public sealed class LevelPanels : Component
{
    /// <summary>Where a sliding end-of-level panel comes to rest when the screen has room for it there.</summary>
    public static readonly Vector3 PanelRest = new(0, 100, 0);

    /// <summary>
    /// Canvas units from the screen's top an end panel keeps clear: the row of the pause and
    /// reward buttons, and, where the panel reaches over them, the fuel and level boxes below it.
    /// </summary>
    public const float ButtonRowBottom = 84, TopBoxesBottom = 176;

    /// <summary>Canvas units from the screen's left edge the HUD's fuel and level boxes reach to.</summary>
    public const float TopBoxesRight = 354;

    public static readonly Color GaugeGreen = new(0, 1, 0);
    public static readonly Color GaugeYellow = new(1, 0.92156863f, 0.015686275f);
    public static readonly Color GaugeRed = new(1, 0, 0);

    public GameManager? gameM;
    public Slider? fuelSlider;
    /// <summary>The greed win panel's "next level" button; the scene binds it, nothing here reads it.</summary>
    public Button? next;
    public GameObject? pausePanel, winPanel, greedWinPanel, losePanel, loadingPanel, cameraControlPanel, hintsPanel;
    public Presentation.HintsLayout? hintsLayout;
    /// <summary>
    /// The HUD's means of playing on (the move pad, the buttons beside it): put away once the
    /// end panel comes, as the help panels are, so the panel has the middle of the screen to
    /// itself in any window.
    /// </summary>
    public readonly List<GameObject> playControls = new();
    /// <summary>The canvas the end panels lie on, for the room they have.</summary>
    public Canvas? canvas;
    public Button? restartButton, returnMapButton, returnMenuButton, restartButton2, returnMapButton2, returnMenuButton2;
    public Button? rewardButton;
    /// <summary>Same-maze retry and undo: the pause panel's, the loss panel's and the HUD's.</summary>
    public Button? retryButton, loseRetryButton, undoButton, loseUndoButton;
    public Text? fuelLeft, multi, totalPointText;
    /// <summary>The win panel's stars, under its title: what the map will show for this win.</summary>
    public Text? winStars;
    public GameObject? coinPanel;
    public Text? coinGetText, coinPointsText;
    public Text? greedCoin, greedMulti, greedTotal, greedBonus;
    /// <summary>The win panel's way on to the next campaign level; shown only when there is one to play.</summary>
    public Button? nextLevelButton;
    /// <summary>The pause panel's line on why a greed run cannot be left halfway.</summary>
    public Text? greedPauseNote;

    /// <summary>Green above two thirds of the budget, yellow above one third, red below (thirds by integer division).</summary>
    public static Color GaugeColour(int fuel, int maxFuel)
    {
        if (fuel > maxFuel / 3 && fuel > 2 * maxFuel / 3) return GaugeGreen;
        if (fuel > maxFuel / 3) return GaugeYellow;
        return GaugeRed;
    }

    /// <summary>The gauge's colours for players who tell red from green badly: blue, orange, magenta at the same thresholds.</summary>
    public static Color SafeGaugeColour(int fuel, int maxFuel)
    {
        var c = GaugeColour(fuel, maxFuel);
        return c == GaugeGreen ? Presentation.Accessibility.SafeFull : c == GaugeYellow ? Presentation.Accessibility.SafeHalf : Presentation.Accessibility.SafeLow;
    }

    /// <summary>The level's first frame: camera help up, the reward on offer, the gauge full, no panel open; a greed run cannot be left halfway.</summary>
    public void Begin(bool greed, int fuel, int maxFuel)
    {
        ShowCameraHelp();
        SetReward(true);
        if (fuelSlider != null) fuelSlider.maxValue = maxFuel;
        ShowFuel(fuel, maxFuel);
        pausePanel?.SetActive(false);
        winPanel?.SetActive(false);
        greedWinPanel?.SetActive(false);
        losePanel?.SetActive(false);
        if (greed)
        {
            foreach (var b in LeaveButtons())
                if (b != null) b.interactable = false;
            CloseRetryGap();
        }
        greedPauseNote?.gameObject.SetActive(greed);
        // A greed run is played once, as it falls: no second try and no move taken back.
        foreach (var b in new[] { retryButton, loseRetryButton, undoButton, loseUndoButton })
            b?.gameObject.SetActive(!greed);
    }

    /// <summary>Without the retry, the pause panel's buttons below it move up one slot each, leaving the last slot to the note.</summary>
    private void CloseRetryGap()
    {
        Button?[] column = [retryButton, restartButton, returnMapButton, returnMenuButton];
        if (column.Any(b => b == null)) return;
        var slots = column.Select(b => b!.transform.LocalPosition).ToArray();
        for (var i = 1; i < column.Length; i++) column[i]!.transform.LocalPosition = slots[i - 1];
    }

    private IEnumerable<Button?> LeaveButtons()
    {
        yield return restartButton;
        yield return returnMapButton;
        yield return returnMenuButton;
        yield return restartButton2;
        yield return returnMapButton2;
        yield return returnMenuButton2;
    }

    /// <summary>Seconds the end of a lost level is shown before the loss panel slides in.</summary>
    public const float LossHold = 1f;
    /// <summary>Seconds the arrival at the exit is shown before the win panel slides in.</summary>
    public const float WinHold = 0.7f;
    private double lostAt = -1, wonAt = -1;

    public override void Update()
    {
        if (gameM == null) return;
        // An open pause panel takes Escape itself (it closes), so this only ever opens it.
        if (Input.GetKeyDown(Key.Escape) && pausePanel is { activeSelf: false }) gameM.Pause();

        if (PlayScene.Ads(World) is { adButton: true }) SetReward(false);

        var canUndo = gameM.CanUndo;
        if (undoButton != null) undoButton.interactable = canUndo;
        if (loseUndoButton != null) loseUndoButton.interactable = canUndo;

        if (gameM.Won)
        {
            // The car is seen reaching the tunnel before the panel comes up over the exit.
            if (wonAt < 0) wonAt = Time.time;
            if (Time.time - wonAt >= WinHold) Slide(gameM.greed ? greedWinPanel : winPanel);
        }
        if (gameM.Lost)
        {
            // The crash (or the empty tank) stays in view a moment before the panel comes.
            if (lostAt < 0) lostAt = Time.time;
            if (Time.time - lostAt >= LossHold) Slide(losePanel);
        }
    }

    /// <summary>An end panel is coming or has come: the play's own controls and helps are put away.</summary>
    public bool EndPanelShown { get; private set; }

    private void Slide(GameObject? panel)
    {
        if (panel == null) return;
        if (!EndPanelShown)
        {
            EndPanelShown = true;
            foreach (var c in playControls) c.SetActive(false);
            hintsPanel?.SetActive(false);
            cameraControlPanel?.SetActive(false);
        }
        var rest = RestOf(panel);
        var lp = panel.transform.LocalPosition;
        if (MathUtil.Approximately(lp, rest)) return;
        // With reduced motion the panel is simply there.
        panel.transform.LocalPosition = Presentation.Accessibility.ReducedMotion(World) ? rest : MathUtil.Lerp(lp, rest, 0.1f);
    }

    /// <summary>Where <paramref name="panel"/> comes to rest on the screen as it is now.</summary>
    public Vector3 RestOf(GameObject panel)
    {
        if (canvas == null || panel.GetComponent<Image>() is not { } box) return PanelRest;
        var (w, h) = (Math.Max(1, Input.ScreenWidth), Math.Max(1, Input.ScreenHeight));
        var s = UiLayout.ScreenScale(canvas, w, h);
        return Rest(box.size, new Vector2(w / s, h / s));
    }

    /// <summary>
    /// The point on the screen, in pixels from its top left, in the middle of a band the resting
    /// loss panel leaves free (the wider of below it and above it under the HUD's top band, else
    /// beside it), where the camera shows the car that lost; null when no band has room for a car.
    /// </summary>
    public Vector2? LossViewPoint()
    {
        if (canvas == null || losePanel?.GetComponent<Image>() is not { } box) return null;
        var (w, h) = (Math.Max(1, Input.ScreenWidth), Math.Max(1, Input.ScreenHeight));
        var s = UiLayout.ScreenScale(canvas, w, h);
        return ClearSpot(box.size, new Vector2(w / s, h / s)) is { } spot ? spot * s : null;
    }

    /// <summary>The least band, in canvas units, that shows a car whole with a little road around it.</summary>
    public const float LeastClearBand = 70;

    /// <summary>
    /// The point (canvas units from the top left) in the middle of the band an end panel of
    /// <paramref name="size"/> resting on a canvas of <paramref name="room"/> leaves free for a car, or null.
    /// </summary>
    public static Vector2? ClearSpot(Vector2 size, Vector2 room)
    {
        var rest = Rest(size, room);
        var top = room.Y / 2 - (rest.Y + size.Y / 2);
        var bottom = room.Y / 2 - (rest.Y - size.Y / 2);
        var overBoxes = room.X / 2 - size.X / 2 < TopBoxesRight;
        var bandTop = overBoxes ? TopBoxesBottom : ButtonRowBottom;
        var side = (room.X - size.X) / 2;
        var middle = (top + bottom) / 2;
        var (below, above) = (room.Y - bottom, top - bandTop);
        // Below or above keeps the car in the middle across, where the follow view has it; beside
        // the panel (under the HUD's top boxes on the left) only when neither has the room.
        if (Math.Max(below, above) >= LeastClearBand)
            return below >= above ? new Vector2(room.X / 2, (bottom + room.Y) / 2) : new Vector2(room.X / 2, (bandTop + top) / 2);
        if (Math.Min(side, bottom - TopBoxesBottom) >= LeastClearBand)
            return new Vector2(side / 2, Math.Max(middle, TopBoxesBottom + LeastClearBand / 2));
        return null;
    }

    /// <summary>
    /// The resting place of an end panel of <paramref name="size"/> on a canvas of
    /// <paramref name="room"/> units: <see cref="PanelRest"/>, lowered as far as it takes to leave
    /// the HUD's top band uncovered, and never so far that it leaves the screen's bottom.
    /// </summary>
    public static Vector3 Rest(Vector2 size, Vector2 room)
    {
        const float BottomMargin = 8;
        var overBoxes = room.X / 2 - size.X / 2 < TopBoxesRight;
        var top = overBoxes ? TopBoxesBottom : ButtonRowBottom;
        var y = Math.Min(PanelRest.Y, room.Y / 2 - top - size.Y / 2);
        y = Math.Max(y, -room.Y / 2 + BottomMargin + size.Y / 2);
        return PanelRest with { Y = y };
    }

    public void ShowFuel(int fuel, int maxFuel)
    {
        if (fuelSlider == null) return;
        fuelSlider.value = fuel;
        fuelSlider.fillColor = Presentation.Accessibility.ColourBlind(World) ? SafeGaugeColour(fuel, maxFuel) : GaugeColour(fuel, maxFuel);
    }

    public void ShowLoss() => losePanel?.SetActive(true);

    /// <summary>
    /// Switches on the win panel that slides in: the greed one in a greed run. The other stays
    /// off, so that it cannot show below the screen in a tall window.
    /// </summary>
    public void ShowWin()
    {
        if (gameM is { greed: true } && greedWinPanel != null) greedWinPanel.SetActive(true);
        else winPanel?.SetActive(true);
        nextLevelButton?.gameObject.SetActive(gameM?.NextCampaignLevel != null);
        FoldWinPanel();
    }

    private Dictionary<Transform, Vector3>? winLayout;
    private float winHeight;

    /// <summary>
    /// The win panel without the sections this win leaves hidden (no next level, no coins): what
    /// lay below a hidden section moves up into its room and the panel shrinks by as much, so no
    /// empty band is left where it would have been.
    /// </summary>
    private void FoldWinPanel()
    {
        if (winPanel == null || winPanel.GetComponent<Image>() is not { } box) return;
        var children = Enumerable.Range(0, winPanel.transform.ChildCount).Select(winPanel.transform.GetChild).ToList();
        if (winLayout == null)
        {
            winLayout = children.ToDictionary(c => c, c => c.LocalPosition);
            winHeight = box.size.Y;
        }
        var layout = winLayout;
        // A hidden section's room reaches down to the next thing below it.
        var folds = new List<(float y, float room)>();
        foreach (var section in new[] { coinPanel, nextLevelButton?.gameObject })
        {
            if (section == null || section.activeSelf || !layout.TryGetValue(section.transform, out var at)) continue;
            var below = layout.Values.Where(p => p.Y < at.Y).Select(p => p.Y).DefaultIfEmpty(-winHeight / 2).Max();
            folds.Add((at.Y, at.Y - below));
        }
        var removed = folds.Sum(f => f.room);
        foreach (var c in children)
        {
            if (!layout.TryGetValue(c, out var p)) continue;
            var up = folds.Where(f => f.y > p.Y).Sum(f => f.room);
            c.LocalPosition = p with { Y = p.Y + up - removed / 2 };
        }
        box.size = box.size with { Y = winHeight - removed };
    }

    /// <summary>The win panels' figures: the fuel points, and the coin points with the bonus of a greed win.</summary>
    public void ShowPoints(int fuel, int multiplier, int totalPoint, bool hasCoins, int coinGet, int coinPoint, bool greed, int bonus)
    {
        coinPanel?.SetActive(hasCoins);
        SetText(fuelLeft, fuel.ToString());
        SetText(multi, multiplier.ToString());
        SetText(totalPointText, totalPoint.ToString());
        SetText(coinGetText, coinGet.ToString());
        SetText(coinPointsText, coinPoint.ToString());
        if (!greed)
        {
            FoldWinPanel();
            return;
        }
        SetText(greedCoin, coinGet.ToString());
        SetText(greedMulti, (multiplier * GameManager.CoinPoints).ToString());
        SetText(greedTotal, coinPoint.ToString());
        SetText(greedBonus, bonus.ToString());
    }

    public void ShowStars(int stars) => SetText(winStars, Map.LevelStars.Line(stars));

    public void ShowLoading()
    {
        if (loadingPanel != null) loadingPanel.transform.LocalPosition = Vector3.Zero;
    }

    public void HideLoading()
    {
        if (loadingPanel != null) loadingPanel.transform.LocalPosition = LoadingHidden;
    }

    /// <summary>Where the loading veil waits, above the screen.</summary>
    public static readonly Vector3 LoadingHidden = new(0, 5000, 0);

    public void OpenPause()
    {
        if (pausePanel == null) return;
        pausePanel.SetActive(true);
        pausePanel.transform.LocalPosition = Vector3.Zero;
    }

    public void ClosePause() => pausePanel?.SetActive(false);

    public void ShowHints()
    {
        if (EndPanelShown) return;
        // Laid out before it shows, so that its first frame is right wherever the opening comes in the frame.
        hintsLayout?.Place();
        hintsPanel?.SetActive(true);
        cameraControlPanel?.SetActive(false);
    }

    public void ShowCameraHelp()
    {
        if (EndPanelShown) return;
        hintsPanel?.SetActive(false);
        cameraControlPanel?.SetActive(true);
    }

    /// <summary>Offers the rewarded video, or withdraws it (once watched, or while the ad layer says no).</summary>
    public void SetReward(bool offered)
    {
        if (rewardButton == null) return;
        rewardButton.enabled = offered;
        rewardButton.interactable = offered;
    }

    private static void SetText(Text? t, string s)
    {
        if (t != null) t.text = s;
    }
}
