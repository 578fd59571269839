namespace Quillmarsh.Game.Inventory;

/// <summary>An item of the bar: the index of its icon (−1: a unit of its own in the scene) and its place, 0 to 4.</summary>
public readonly record struct ItemSmallData(int id, int slot);
