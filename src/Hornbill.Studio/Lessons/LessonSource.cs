namespace Hornbill.Studio.Lessons;

/// <summary>
/// A lesson activity as its author writes it in a volume file: the lesson's number (which chooses the kind of
/// activity), its questions with their cards and slots, and the texts of its right and wrong pictures.
/// </summary>
public sealed record LessonSource
{
    /// <summary>The textbook's lesson number: 322, 324, 331, 333, 334, 342 to 345, 351, 353 or 354.</summary>
    public int Number { get; init; }
    public List<LessonQuestion> Questions { get; init; } = [];
    public string Right { get; init; } = "Well done!";
    public string RightThai { get; init; } = "เก่งมาก ถูกต้อง";
    public string Wrong { get; init; } = "Not yet - try again";
    public string WrongThai { get; init; } = "ยังไม่ถูก ลองอีกครั้ง";
    /// <summary>What the lesson's animation says when a question is answered right (quiz lessons).</summary>
    public string Explain { get; init; } = "";
}

/// <summary>One question: its text, the cards the student drags and the slots they go into.</summary>
public sealed record LessonQuestion
{
    public string Text { get; init; } = "";
    public string Thai { get; init; } = "";
    public List<LessonCard> Cards { get; init; } = [];
    public List<LessonSlot> Slots { get; init; } = [];
}

public sealed record LessonCard
{
    public string Id { get; init; } = "";
    public string Text { get; init; } = "";
    public string Thai { get; init; } = "";
}

/// <summary>A slot: its caption, the group heading it stands under (multi-slot sheets), and the cards right in it.</summary>
public sealed record LessonSlot
{
    public string Label { get; init; } = "";
    public string Thai { get; init; } = "";
    public string Group { get; init; } = "";
    /// <summary>Card ids that count as right here, best first.</summary>
    public List<string> Answers { get; init; } = [];
}
