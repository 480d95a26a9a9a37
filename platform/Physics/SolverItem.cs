namespace Warline.Platform.Physics;

/// <summary>What one item of the solver's run does.</summary>
internal enum SolverWork : byte
{
    Gather,        // copy contacts into colour order
    GatherBodies,  // copy the contacts' bodies out for the rounds
    Motion,        // each body's motion by its velocity before the rounds
    Scatter,       // hand the rounds' bodies back
    Warm,          // apply the impulses kept from the last step
    Velocity,      // a velocity round over part of a colour
    Advance,       // the rounds' bodies' motion by their solved velocity
    Keep,          // keep the impulses for the next step
    Position,      // a position round over part of a colour
}

/// <summary>
/// One piece of the solver's run: a range of work inside a stage. Stages run one after another, the items of a
/// stage in any order and on any thread, since no two items of a stage touch the same body.
/// </summary>
internal struct SolverItem
{
    public int stage;
    public int round;   // velocity rounds first, then position rounds; -1 outside the rounds
    public int from, to;
    public SolverWork work;
    public bool firstRound;   // the first round of its kind: solves every contact, whatever changed
    public bool serial;       // a batch whose contacts share bodies, worked by one thread in order
    public int stamp;         // the first stamp of the item's stage
}
