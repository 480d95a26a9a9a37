namespace Warline.Platform.UI;

/// <summary>
/// Short messages for the player from code that has no screen of its own (a level that could not be loaded):
/// the latest one and when it came, for the notice strip to show for a while. Per engine, so it outlives a reload.
/// </summary>
public sealed class PlayerNotices
{
    public string Text { get; private set; } = "";

    /// <summary>Real time of the latest message, in seconds.</summary>
    public double PostedAt { get; private set; } = double.NegativeInfinity;

    /// <summary>The engine's real-time clock, in seconds.</summary>
    public Func<double> Now { get; set; } = static () => 0;

    public void Post(string text)
    {
        Text = text;
        PostedAt = Now();
    }
}
