namespace Quillmarsh.Game.Puzzles;

/// <summary>An extra condition a checker must see hold before it may unlock (in this game: a clue's flag is set).</summary>
public delegate bool SubCheck();
