namespace Checkpoint.Game.Analytics;

/// <summary>Which name the level events carry: "Scene" for a 2D game, "Level" for a 3D one.</summary>
public enum GameType { Game2D = 0, Game3D = 1 }
