namespace Warline.App;

/// <summary>One level the bot played: the verdict, the battle's length and what it cost and earned.</summary>
internal readonly record struct LevelResult(int Level, string Verdict, double Seconds, int CoinsEarned, int Troops, int ElixirSpent, int Survivors);
