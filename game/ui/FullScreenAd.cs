using Warline.Platform.Core;
using Warline.Platform.Services;

namespace Warline.Game.UI;

/// <summary>The full-screen advertisement the services show over the game, if one is up.</summary>
public static class FullScreenAd
{
    public static bool IsShowing => Session() is not null;

    /// <summary>Closes it as its Close (or Skip) button does; false when none is up.</summary>
    public static bool Close()
    {
        var session = Session();
        if (session is null) return false;
        session.Close();
        return true;
    }

    static AdOverlaySession? Session()
    {
        if (!Engine.TryGetCurrent(out var engine) || !SdkServices.TryGet(engine, out var services)) return null;
        var session = services.Presenter.Session;
        return session is not null && session.IsOpen ? session : null;
    }
}
