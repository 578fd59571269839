namespace Quillmarsh.Tests.Accessibility;

/// <summary>
/// Words a screen reader must get from the first minutes of play, in each language as the game reads it (Japanese in
/// kana, as self-voicing says it). Each is a part of the whole text, so a test says what it looked for.
/// </summary>
internal sealed record Heard(
    string Language,
    string NewGame,
    string InUse,
    string Office,
    string Room,
    string FirstMessage,
    string ShelfInRoom,
    string TurnRight,
    string Bookshelf,
    string BooksClue,
    string BookLockOpened,
    string GotButton,
    string ItemInBar,
    string Question,
    string Yes,
    string No)
{
    public static readonly Heard English = new("eng",
        NewGame: "New game",
        InUse: "A screen reader is in use",
        Office: "The office",
        Room: "The exit door",
        FirstMessage: "Escape from this room.",
        ShelfInRoom: "The bookshelf beside the door",
        TurnRight: "Turn right.",
        Bookshelf: "The bookshelf",
        BooksClue: "Books in four groups between bookends",
        BookLockOpened: "The book lock opened",
        GotButton: "You got a button",
        ItemInBar: "Place 1: A small button on a cable",
        Question: "Do you want to quit?",
        Yes: "Yes",
        No: "No");

    public static readonly Heard Japanese = new("jpn",
        NewGame: "はじめから",
        InUse: "スクリーンリーダーをつかっています",
        Office: "オフィス",
        Room: "でぐちのドア",
        FirstMessage: "このへやからだっしゅつしよう",
        ShelfInRoom: "ドアのよこのほんだな",
        TurnRight: "みぎをむく",
        Bookshelf: "ほんだな",
        BooksClue: "ほんがよっつにわかれてならんでいる",
        BookLockOpened: "ほんのロックがあいた",
        GotButton: "ボタンをてにいれた",
        ItemInBar: "いちばんめ、まわるやじるしのついた",
        Question: "ゲームをしゅうりょうしますか",
        Yes: "はい",
        No: "いいえ");

    public static readonly Heard[] Both = [Japanese, English];

    /// <summary>Whether <paramref name="text"/> holds <paramref name="part"/>, spaces aside (the Japanese readings space their words).</summary>
    public static bool Holds(string? text, string part) =>
        text != null && Squeeze(text).Contains(Squeeze(part), StringComparison.Ordinal);

    private static string Squeeze(string s) => string.Concat(s.Where(c => !char.IsWhiteSpace(c)));
}
