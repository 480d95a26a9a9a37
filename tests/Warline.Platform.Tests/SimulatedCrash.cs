namespace Warline.Platform.Tests;

/// <summary>Stands for the process dying at a chosen instant.</summary>
public sealed class SimulatedCrash : Exception
{
    public SimulatedCrash() : base("simulated crash") { }
}
