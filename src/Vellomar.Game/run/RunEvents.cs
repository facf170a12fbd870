namespace Vellomar.Game;

/// <summary>The run's events for the runner's journal: contacts by tag and recycles by the z they land at.</summary>
public static class RunEvents
{
    public static void Contact(string tag) => GameContext.Journal.Add("contact", tag);

    public static void Recycle(float z)
    {
        var journal = GameContext.Journal;
        // No boxing of the number when nobody keeps the events.
        if (journal.Enabled) journal.Add("recycle", z);
    }
}
