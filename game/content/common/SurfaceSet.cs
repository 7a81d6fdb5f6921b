using System.Numerics;
using Checkpoint.Platform.Ui;

namespace Checkpoint.Game.Content.Common;

/// <summary>
/// The surface pictures every scene lays in tiles, one of each, so all the shapes that show the
/// same surface share its picture (and the renderer can merge them), with the size in metres of
/// one tile of each. Each is painted the first time it is drawn.
/// </summary>
public static class SurfaceSet
{
    /// <summary>A road's asphalt with its wheel tracks along Z (a lane one tile wide); <see cref="RoadAlongX"/> for roads along X.</summary>
    public static readonly Picture RoadAlongZ = Surfaces.Asphalt(1);
    public static readonly Picture RoadAlongX = Surfaces.Asphalt(1, tracksAcross: true);
    /// <summary>Asphalt without tracks: junctions, yards and car parks.</summary>
    public static readonly Picture Asphalt = Surfaces.Asphalt(1, tracks: false);
    public static readonly Picture Concrete = Surfaces.Concrete();
    public static readonly Picture Grass = Surfaces.Grass();
    public static readonly Picture Paving = Surfaces.Paving();
    public static readonly Picture Kerb = Surfaces.KerbStone();
    public static readonly Picture[] Facades = Enumerable.Range(0, Surfaces.FacadeStyles).Select(Surfaces.Facade).ToArray();
    public static readonly Picture ShopFront = Surfaces.ShopFront();
    public static readonly Picture Door = Surfaces.Door();
    public static readonly Picture RoofGravel = Surfaces.RoofGravel();
    public static readonly Picture RoofTiles = Surfaces.RoofTiles();
    public static readonly Picture Blocks = Surfaces.Blocks();
    public static readonly Picture FloorTiles = Surfaces.FloorTiles();
    public static readonly Picture Planks = Surfaces.Planks();
    /// <summary>A station room's wall: plaster over a blue-grey panelled dado and a skirting, one tile high over a wall <see cref="StationWallHeight"/> tall.</summary>
    public static readonly Picture StationWall = Surfaces.DadoWall("station wall", Color.Hex("#E9E6DE"), Color.Hex("#566B88"), StationWallHeight);
    public static readonly Picture CeilingTiles = Surfaces.CeilingTiles();

    /// <summary>Metres along a road that one asphalt tile covers.</summary>
    public const float RoadTileLength = 8f;
    public static readonly Vector2 AsphaltTile = new(5f, 5f);
    /// <summary>Four by four slabs of 1.5 m.</summary>
    public static readonly Vector2 ConcreteTile = new(6f, 6f);
    public static readonly Vector2 GrassTile = new(6f, 6f);
    /// <summary>Four by four paving slabs of 0.6 m.</summary>
    public static readonly Vector2 PavingTile = new(2.4f, 2.4f);
    /// <summary>Kerb stones a metre long.</summary>
    public static readonly Vector2 KerbTile = new(1f, 1f);
    public static readonly Vector2 RoofGravelTile = new(4f, 4f);
    /// <summary>Four rows of four tiles.</summary>
    public static readonly Vector2 RoofTilesTile = new(1.4f, 1.4f);

    /// <summary>Blocks 0.4 m long in courses of 0.2 m.</summary>
    public static readonly Vector2 BlocksTile = new(2.4f, 1.2f);
    /// <summary>Floor tiles of half a metre.</summary>
    public static readonly Vector2 FloorTilesTile = new(2f, 2f);
    /// <summary>Boards 0.2 m wide, 1.2 m long.</summary>
    public static readonly Vector2 PlanksTile = new(1.2f, 2.4f);

    /// <summary>How tall the station's rooms are to their ceiling, and its walls' tile (two metres along, the whole height up).</summary>
    public const float StationWallHeight = 4.2f;
    public static readonly Vector2 StationWallTile = new(2f, StationWallHeight);
    /// <summary>Ceiling tiles of 0.6 m.</summary>
    public static readonly Vector2 CeilingTilesTile = new(1.2f, 1.2f);

    /// <summary>The asphalt tile of a road <paramref name="width"/> wide with two lanes, along X or along Z.</summary>
    public static Vector2 RoadTile(float width, bool alongX) => alongX ? new Vector2(RoadTileLength, width / 2) : new Vector2(width / 2, RoadTileLength);
}
