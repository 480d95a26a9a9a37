using Warline.Platform.Core;
using Warline.Platform.Hosting;

namespace Warline.Render.Tests;

/// <summary>A headless engine over an empty content folder in a temporary directory, removed on dispose.</summary>
public sealed class TempEngine : IDisposable
{
    readonly HeadlessWorld world = new WorldBuilder().Named("warline-render-").Build();

    public HeadlessHost Host => world.Host;
    public Engine Engine => world.Engine;
    public string DataDirectory => world.DataDir;

    public void Dispose() => world.Dispose();
}
