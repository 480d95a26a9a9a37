namespace Warline.Render.Scene;

/// <summary>
/// Chooses how the scene's anti-aliasing is paid for, by measuring what this device charges. Multisampling shades
/// each pixel once, so it is the cheaper way on a graphics card and wherever triangles are a few pixels or more;
/// but a software rasteriser pays a multisampled triangle several times its single-sampled price, and once the
/// picture is mostly triangles of a pixel or two (a battle of thousands of units), drawing the picture larger and
/// shrinking it costs less (game-frame, battle of 4,000 units at quality 4). So multisampling is kept unless frames
/// are slow and triangles tiny; then the larger picture is tried for a few frames and kept only where it measured
/// clearly faster. Every so often the choice is tried again, as the battle changes.
/// </summary>
internal sealed class AntiAliasingChooser
{
    /// <summary>Frames timed for a choice: their median is its price.</summary>
    public const int TimedFrames = 5;

    /// <summary>Frames after a switch that are not timed: the first frames of a new picture make its buffers.</summary>
    public const int SettlingFrames = 2;

    /// <summary>Frames slower than this are worth a trial (seconds): at 30 frames a second and faster the choice stays.</summary>
    public const double SlowFrame = 1.0 / 30.0;

    /// <summary>Only a picture of triangles this small or smaller (window pixels a triangle) is worth a trial.</summary>
    public const float TinyTriangles = 3f;

    /// <summary>The larger picture is kept only where its frames take at most this share of the multisampled ones.</summary>
    public const double ClearlyFaster = 0.85;

    /// <summary>Seconds before a choice is tried again, and the longest wait after trials that kept multisampling.</summary>
    public const double RetryAfter = 20, LongestWait = 160;

    enum State { Multisampled, TryingLarger, Larger, TryingMultisampled }

    State state;
    readonly double[] timed = new double[TimedFrames];
    int count, settling;
    double now, nextTrial, wait = RetryAfter, settledPrice;
    (int, int, int, float) key;

    /// <summary>True while the larger picture is the choice (or being tried).</summary>
    public bool Supersample => state is State.TryingLarger or State.Larger;

    /// <summary>True once no trial is going on.</summary>
    public bool Settled => state is State.Multisampled or State.Larger;

    /// <summary>Starts over with multisampling, as for a new window size or quality level.</summary>
    public void Reset()
    {
        state = State.Multisampled;
        count = settling = 0;
        now = 0;
        nextTrial = 0;
        wait = RetryAfter;
    }

    /// <summary>
    /// Takes one frame: <paramref name="seconds"/> since the previous one, and how many window pixels a triangle of
    /// the previous frame covered. The picture's size and samples (<paramref name="width"/>, <paramref name="height"/>,
    /// <paramref name="samples"/>, <paramref name="renderScale"/>) start the choice over when they change.
    /// </summary>
    public void Frame(double seconds, float pixelsPerTriangle, int width, int height, int samples, float renderScale)
    {
        var k = (width, height, samples, renderScale);
        if (k != key)
        {
            key = k;
            Reset();
            return;
        }
        now += seconds;
        if (settling > 0)
        {
            settling--;
            return;
        }
        timed[count % TimedFrames] = seconds;
        count++;
        if (count < TimedFrames) return;
        double price = Median();
        switch (state)
        {
            case State.Multisampled:
                if (now >= nextTrial && price > SlowFrame && pixelsPerTriangle <= TinyTriangles) Switch(State.TryingLarger, price);
                break;
            case State.TryingLarger:
                if (price <= settledPrice * ClearlyFaster)
                {
                    wait = RetryAfter;
                    Switch(State.Larger, price);
                }
                else
                {
                    // Measured no better here: wait longer each time before trying again.
                    Switch(State.Multisampled, settledPrice);
                    wait = Math.Min(wait * 2, LongestWait);
                }
                nextTrial = now + wait;
                break;
            case State.Larger:
                // Triangles that have grown, or the time to look again: multisampling is tried back.
                if (now >= nextTrial || pixelsPerTriangle > 2 * TinyTriangles) Switch(State.TryingMultisampled, price);
                break;
            case State.TryingMultisampled:
                // Multisampling wins ties: it is the better picture of the two where the price is the same.
                if (price < settledPrice / ClearlyFaster) Switch(State.Multisampled, price);
                else Switch(State.Larger, settledPrice);
                nextTrial = now + wait;
                break;
        }
    }

    void Switch(State next, double price)
    {
        bool changes = Supersample != (next is State.TryingLarger or State.Larger);
        state = next;
        settledPrice = price;
        count = 0;
        if (changes) settling = SettlingFrames;
    }

    double Median()
    {
        Span<double> s = stackalloc double[TimedFrames];
        timed.CopyTo(s);
        s.Sort();
        return s[TimedFrames / 2];
    }
}
