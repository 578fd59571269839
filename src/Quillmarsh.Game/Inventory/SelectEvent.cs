namespace Quillmarsh.Game.Inventory;

/// <summary>How a unit of the bar reports a tap on it.</summary>
public delegate void SelectEvent(string itemName);
