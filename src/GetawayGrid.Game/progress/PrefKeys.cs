namespace GetawayGrid.Game.Progress;

/// <summary>
/// The preference keys the game uses. Level buttons add one key each, named after the button's
/// scene object; those are scene data and not listed here.
/// </summary>
public static class PrefKeys
{
    /// <summary>int: view-range setting 0, 1 or 2.</summary>
    public const string Fov = "FOV";

    /// <summary>float: 0 to 1.</summary>
    public const string MusicVolume = "MusicVolume";

    /// <summary>float: 0 to 1.</summary>
    public const string SoundFxVolume = "SoundFXVolume";

    /// <summary>int: greed levels won so far, never reset.</summary>
    public const string GreedUp = "GreedUp";

    /// <summary>int: car number 0 to 3 chosen in the normal shop.</summary>
    public const string PlayerCar = "PlayerCar";

    /// <summary>int: car number 0 to 3 chosen in the greed shop.</summary>
    public const string GreedPlayerCar = "GreedPlayerCar";

    /// <summary>float: depth of the normal level-select camera.</summary>
    public const string CameraPos = "cameraPos";

    /// <summary>float: depth of the greed level-select camera.</summary>
    public const string GreedCameraPos = "GreedCameraPos";

    /// <summary>int: 1 keeps the move preview on for every move, 0 (the default) shows it for the move pointed at.</summary>
    public const string MovePreview = "MovePreview";

    /// <summary>int: 1 when the window last filled its monitor (F11 or the settings' switch).</summary>
    public const string WindowFullscreen = "WindowFullscreen";

    /// <summary>int: language of the screens, 0 Chinese (the default), 1 English.</summary>
    public const string Language = "Language";

    /// <summary>int: interface size in per cent, 100 to 200.</summary>
    public const string UiScale = "UiScale";

    /// <summary>int: 1 for the colour-blind-safe palette.</summary>
    public const string ColourBlind = "ColourBlind";

    /// <summary>int: 1 for no camera glides and no panel slides.</summary>
    public const string ReducedMotion = "ReducedMotion";

    /// <summary>int: 1 shows the desktop's sponsor-break cards (and so the reward button), 0 turns them off.</summary>
    public const string SponsorBreaks = "SponsorBreaks";
}
