namespace CottonCandy.Sound.Synth;

/// <summary>
/// A looping piece as a list of notes, each able to play itself into a mix; any window of the piece
/// is made on demand, so the whole never has to exist at once. A note whose tail runs past the end
/// sounds on into the start, so the loop joins seamlessly.
/// </summary>
public sealed class Score(int length)
{
    private readonly List<Note> notes = [];

    /// <summary>Samples in one time round.</summary>
    public int Length { get; } = length;

    public int Count => notes.Count;

    /// <param name="start">The first sample of the note in the piece.</param>
    /// <param name="length">How many samples it sounds, its tail included.</param>
    /// <param name="play">Plays the note into a mix, starting at the sample it is given.</param>
    public void Add(int start, int length, Action<Mix, int> play) => notes.Add(new Note(start, length, play));

    /// <summary>Fills the window with the piece from its <see cref="Mix.Origin"/> on.</summary>
    public void Render(Mix window)
    {
        Array.Clear(window.Data);
        int from = window.Origin;
        int to = from + window.Length;
        foreach (var note in notes)
        {
            if (note.Start < to && note.Start + note.Length > from)
            {
                note.Play(window, note.Start);
            }
            int wrapped = note.Start - Length;
            if (wrapped < to && wrapped + note.Length > from)
            {
                note.Play(window, wrapped);
            }
        }
    }

    private readonly record struct Note(int Start, int Length, Action<Mix, int> Play);
}
