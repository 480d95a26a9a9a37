namespace Warline.Platform.Services;

/// <summary>What a rewarded advertisement grants once it has been watched to the end.</summary>
public sealed class Reward : EventArgs
{
    public Reward(string type, double amount)
    {
        Type = type;
        Amount = amount;
    }

    public string Type { get; }
    public double Amount { get; }
}
