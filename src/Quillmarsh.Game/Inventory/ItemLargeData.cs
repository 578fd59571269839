namespace Quillmarsh.Game.Inventory;

/// <summary>A large view of the catalogue: its picture's index (−1: a view of its own in the scene) and its description.</summary>
public readonly record struct ItemLargeData(int id, string jpn, string eng);
