namespace Warline.Platform.Services;

/// <summary>One load as the stand-in received it, kept for tests and the run summary.</summary>
public sealed record AdRequestRecord(AdKind Kind, string UnitId, RequestConfiguration Configuration, bool Succeeds)
{
    // The unit id stays out of any text a record turns into.
    public override string ToString() => $"{Kind} request ({(Succeeds ? "fills" : "fails")})";
}
