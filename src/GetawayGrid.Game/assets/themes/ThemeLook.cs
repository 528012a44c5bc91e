/*
 * Holds five fixed palettes and repaints a finished road mesh from the common MapMeshes colours to
 * one of them. For turns a level type into a palette by its place in ByType, and falls back to a
 * mixed one for other numbers. Recolour then matches each vertex colour of the mesh exactly
 * against the common colours and swaps it in place, leaving colours it does not know as they were.
 * The mesh must therefore still carry the common colours when it arrives. Roadblock models read
 * the barrier colours straight from the static palettes.
 */
using GetawayGrid.Engine;

namespace GetawayGrid.Game.Assets.Themes;

/// <summary>
/// The colours of one level type's ground, roads and roadblocks, and its sky. The map's road
/// mesh is built once in the common colours and recoloured with these, so every theme shares
/// one set of road shapes.
/// </summary>
public sealed record ThemeLook(
    string Name,
    Color[] Lawn,
    Color Meadow,
    Color Asphalt,
    Color AsphaltWorn,
    Color Marking,
    Color Pavement,
    Color PavementSide,
    Color Kerb,
    Color Sky,
    Color BarrierA,
    Color BarrierB,
    Color BarrierPost,
    Color BarrierLamp)
{
    /// <summary>
    /// The rows follow the record's parameters: lawn shades and meadow, then asphalt, worn asphalt
    /// and marking, then pavement, its side and kerb, then sky, then the four barrier colours.
    /// Nearly all are plain Color values, so two swapped by mistake still compile.
    /// </summary>
    public static readonly ThemeLook School = new("School",
        [Color.FromHex(0x7fc35a), Color.FromHex(0x7abe56), Color.FromHex(0x84c75f)], Color.FromHex(0x69ab48),
        Color.FromHex(0x4d4b52), Color.FromHex(0x58565e), Color.FromHex(0xf5c518),
        Color.FromHex(0xc98063), Color.FromHex(0x9a5a41), Color.FromHex(0xeadcc6),
        Color.FromHex(0xa9daf2),
        Color.FromHex(0xf5c518), Color.FromHex(0x24252a), Color.FromHex(0x3a3d42), Color.FromHex(0xff5a2a));

    public static readonly ThemeLook Village = new("Village",
        [Color.FromHex(0x8db54f), Color.FromHex(0x88b04b), Color.FromHex(0x92ba54)], Color.FromHex(0x7ea544),
        Color.FromHex(0x57544e), Color.FromHex(0x615d56), Color.FromHex(0xe9e2cc),
        Color.FromHex(0xd4c194), Color.FromHex(0xa8966c), Color.FromHex(0xe6d9b6),
        Color.FromHex(0xbcdcec),
        Color.FromHex(0xf3efe2), Color.FromHex(0x9a6b43), Color.FromHex(0x6e4b2e), Color.FromHex(0xffb000));

    public static readonly ThemeLook Suburb = new("Suburb",
        [Color.FromHex(0x5fb75a), Color.FromHex(0x5ab255), Color.FromHex(0x65bd60)], Color.FromHex(0x4f9e4a),
        Color.FromHex(0x50545c), Color.FromHex(0x5b5f67), Color.FromHex(0xf4f4f0),
        Color.FromHex(0xdad7ce), Color.FromHex(0xaaa69c), Color.FromHex(0xf2f0ea),
        Color.FromHex(0x9cc9e8),
        Color.FromHex(0xd23a2c), Color.FromHex(0xf4f1ea), Color.FromHex(0x3a3d42), Color.FromHex(0xffb000));

    public static readonly ThemeLook Town = new("Town",
        [Color.FromHex(0x9cab5f), Color.FromHex(0x97a65b), Color.FromHex(0xa1b063)], Color.FromHex(0x86974f),
        Color.FromHex(0x46484e), Color.FromHex(0x505259), Color.FromHex(0xf2efe4),
        Color.FromHex(0xccb08a), Color.FromHex(0x9c8464), Color.FromHex(0xe2d1b4),
        Color.FromHex(0xc6d6df),
        Color.FromHex(0xf28a1e), Color.FromHex(0xf7f3ea), Color.FromHex(0x44474d), Color.FromHex(0xffd23a));

    public static readonly ThemeLook City = new("City",
        [Color.FromHex(0x9ea4a1), Color.FromHex(0x99a09c), Color.FromHex(0xa3a9a6)], Color.FromHex(0x7b847f),
        Color.FromHex(0x2e3136), Color.FromHex(0x383b41), Color.FromHex(0xf7f7f7),
        Color.FromHex(0xa9adb4), Color.FromHex(0x80848b), Color.FromHex(0xcbced4),
        Color.FromHex(0x93aec4),
        Color.FromHex(0xbfbdb5), Color.FromHex(0xff6a1a), Color.FromHex(0x8d8b84), Color.FromHex(0xff3b2f));

    /// <summary>
    /// The position is the level type: 0 is School and 4 is City. Static fields are initialised in
    /// textual order, so this table must stay below the five looks or it would hold nulls.
    /// </summary>
    private static readonly ThemeLook[] ByType = [School, Village, Suburb, Town, City];

    /// <summary>The look of a level type; types outside the table look like the school on the common ground.</summary>
    public static ThemeLook For(int levelType) =>
        levelType >= 0 && levelType < ByType.Length ? ByType[levelType] : School with { Lawn = Village.Lawn, Meadow = Village.Meadow };

    /// <summary>Replaces the common road and ground colours of a map mesh with this theme's.</summary>
    public Mesh Recolour(Mesh mesh)
    {
        // Entries are set through the indexer, so two common colours that come out as the same
        // Color32 do not throw; the later one wins. The scaled marking needs its own entry because
        // the lookup is exact, and the same 0.92 on both sides keeps its shade relative to the new
        // marking.
        var map = new Dictionary<Color32, Color32>
        {
            [MapMeshes.Meadow] = Meadow,
            [MapMeshes.Asphalt] = Asphalt,
            [MapMeshes.AsphaltWorn] = AsphaltWorn,
            [MapMeshes.Marking] = Marking,
            [MapMeshes.Marking.Scaled(0.92f)] = Marking.Scaled(0.92f),
            [MapMeshes.Pavement] = Pavement,
            [MapMeshes.PavementSide] = PavementSide,
            [MapMeshes.Kerb] = Kerb,
        };
        // A theme may have fewer lawn shades than the common set, since the index wraps: with
        // three shades, common shade 3 takes shade 0. An empty Lawn would divide by zero here.
        for (var i = 0; i < MapMeshes.Lawn.Length; i++) map[MapMeshes.Lawn[i]] = Lawn[i % Lawn.Length];
        // The span writes straight into the mesh's own list, so the list must not grow or shrink
        // until the loop ends.
        var colours = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(mesh.Colors);
        // A face's corners share its colour, so most corners repeat the one before.
        Color32 from = default, to = default;
        // Without this flag a first corner equal to the default Color32 would match the empty
        // cache and skip its lookup.
        var known = false;
        for (var i = 0; i < colours.Length; i++)
        {
            var c = colours[i];
            if (!known || c != from)
            {
                from = c;
                to = map.TryGetValue(c, out var t) ? t : c;
                known = true;
            }
            colours[i] = to;
        }
        // Writing through the span bypasses the mesh, so it has to be told that its colours
        // changed.
        mesh.MarkChanged();
        return mesh;
    }
}
