namespace Warline.Platform.Physics;

/// <summary>Takes the overlapping pairs of boxes the broad phase finds; a struct, so the call is made directly.</summary>
internal interface IPairSink
{
    void Pair(int i, int j);
}
