/*
 * Holds fixed colours, each built from a hex value once at type initialisation and read-only
 * afterwards.
 */
using GetawayGrid.Engine;

namespace GetawayGrid.Game.Assets;

/// <summary>The game's shared colours, so every screen reads as one world.</summary>
public static class Palette
{
    public static readonly Color Grass = Color.FromHex(0x6fae4f);
    /// <summary>
    /// MapMeshes builds the map's roads from its own Asphalt, 0x3d4148, so a change here does not
    /// reach them.
    /// </summary>
    public static readonly Color Asphalt = Color.FromHex(0x474b52);
    public static readonly Color RoadLine = Color.FromHex(0xf2efe4);
    /// <summary>
    /// Also separate from the map's paving, which uses MapMeshes.Pavement, 0xb8b2a6.
    /// </summary>
    public static readonly Color Pavement = Color.FromHex(0xb9b4a8);
    public static readonly Color HouseA = Color.FromHex(0xe8d8b9);
    public static readonly Color HouseB = Color.FromHex(0xc9dde8);
    public static readonly Color HouseC = Color.FromHex(0xf0c7a5);
    public static readonly Color Roof = Color.FromHex(0xb4493a);
    public static readonly Color Trunk = Color.FromHex(0x7a5232);
    public static readonly Color Leaves = Color.FromHex(0x3f8a3a);
}
