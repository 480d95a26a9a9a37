using System.Globalization;
using System.Numerics;
using Warline.Platform.Core;

namespace Warline.Platform.Hosting;

/// <summary>
/// A short fingerprint of the battle: every object that carries a hashed component (a unit's health, a castle's
/// lives), in creation order, with its name, whether it is active, its exact position and rotation and the hashed
/// values. Two runs that end with the same hash ended the same battle, to the bit. Objects that only exist in one
/// host (the window's read-outs, advertisement banners) carry no hashed component, so they do not count.
/// </summary>
public static class StateHash
{
    // Registered once per process by the game, like the component types the scene loader knows.
    static readonly List<(Type type, Func<Component, float> read)> fields = new();
    static readonly object gate = new();

    /// <summary>Counts <typeparamref name="T"/>'s objects in the hash, with the value read from each.</summary>
    public static void Include<T>(Func<T, float> read) where T : Component
    {
        lock (gate)
        {
            foreach (var (type, _) in fields) if (type == typeof(T)) return;
            fields.Add((typeof(T), c => read((T)c)));
        }
    }

    public static string Compute(Engine engine)
    {
        (Type type, Func<Component, float> read)[] known;
        lock (gate) known = fields.ToArray();
        var h = new Fnv();
        int counted = 0;
        foreach (var go in engine.Objects)
        {
            if (go.IsDestroyed || go.IsDestroyRequested) continue;
            bool first = true;
            foreach (var c in go.Components)
            {
                foreach (var (type, read) in known)
                {
                    if (!type.IsInstanceOfType(c)) continue;
                    if (first)
                    {
                        first = false;
                        counted++;
                        h.Add(go.name);
                        h.Add(go.activeInHierarchy ? 1 : 0);
                        var t = go.transform;
                        h.Add(t.position);
                        var r = t.rotation;
                        h.Add(r.X); h.Add(r.Y); h.Add(r.Z); h.Add(r.W);
                    }
                    h.Add(read(c));
                }
            }
        }
        h.Add(counted);
        return h.Value.ToString("x16", CultureInfo.InvariantCulture);
    }

    /// <summary>64-bit FNV-1a over the exact bits of what is added.</summary>
    struct Fnv
    {
        ulong value;
        bool started;

        public ulong Value => started ? value : 14695981039346656037UL;

        void Byte(byte b)
        {
            if (!started) { value = 14695981039346656037UL; started = true; }
            value = (value ^ b) * 1099511628211UL;
        }

        public void Add(int v)
        {
            for (int i = 0; i < 4; i++) Byte((byte)(v >> (8 * i)));
        }

        public void Add(float v) => Add(BitConverter.SingleToInt32Bits(v));

        public void Add(Vector3 v) { Add(v.X); Add(v.Y); Add(v.Z); }

        public void Add(string s)
        {
            foreach (char ch in s) { Byte((byte)ch); Byte((byte)(ch >> 8)); }
            Byte(0);
        }
    }
}
