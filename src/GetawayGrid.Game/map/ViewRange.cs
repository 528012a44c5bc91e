using System.Numerics;

namespace GetawayGrid.Game.Map;

/// <summary>
/// The view range and what it sets: the preference "FOV" (0, 1 or 2) gives a range of 3, 5 or
/// 7 sectors; a range of 3, or a narrow map, is drawn near, a range of 5 or a map of up to five
/// columns in the middle, anything else far. The map's drawing scale and the distance at which
/// the car counts as arrived both follow that band.
/// </summary>
public static class ViewRange
{
    public const float SmallMapScale = 0.5299417f;
    public const float MediumMapScale = 0.3974563f;
    public const float LargeMapScale = 0.31796503f;

    private static readonly float[] MapScales = { SmallMapScale, MediumMapScale, LargeMapScale };
    private static readonly float[] ArrivalDistances = { 0.55f, 0.4f, 0.32f };

    /// <summary>The view range for a stored "FOV" setting: 3 for 0, 7 for 2, otherwise 5.</summary>
    public static int FromSetting(int setting) => setting == 0 ? 3 : setting == 2 ? 7 : 5;

    /// <summary>0 near, 1 middle, 2 far.</summary>
    public static int Band(int range, int mapX) => mapX < 4 || range == 3 ? 0 : mapX < 6 || range == 5 ? 1 : 2;

    public static float MapScale(int range, int mapX) => MapScales[Band(range, mapX)];

    /// <summary>How close to the end sector's centre the car has arrived, in world units.</summary>
    public static float ArrivalDistance(int range, int mapX) => ArrivalDistances[Band(range, mapX)];
}

/// <summary>Where sectors lie on the map: three units apart, the grid centred on the map's origin, shifted by the map's row offset.</summary>
public static class SectorGrid
{
    public static Vector3 Centre(int mapX, int mapY, float midY, int x, int y) =>
        new((x - mapX / 2) * 3, 0, (y - mapY / 2) * 3 + midY);
}
