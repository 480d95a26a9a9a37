/*
 * Compares CharacterController.FindTarget with NearestByFullPass, a plain loop that serves as the
 * yardstick. The tests put an army of bare tagged objects straight into Controller.troops and call
 * FindTarget on a searcher of the enemy side, without unit templates or a running battle. In the
 * layout test, Place sets out the army and Query picks the searcher's spots, both drawing from one
 * seeded random source, so a failing query can be repeated.
 */
using System.Numerics;
using Warline.Game.Units;
using Warline.Platform.Core;

namespace Warline.Game.Tests.Battle;

/// <summary>
/// The target search must name exactly what one pass over the whole army list names: the nearest living entry by
/// straight-line distance, and of exactly equally near entries the one listed first. Checked against that pass over
/// armies laid out the way battles lay them out, and the ways that break a grid: ties, outliers, lines, heights.
/// </summary>
public class TargetSearchTests
{
    /// <summary>
    /// The value picks the branch in Place and Query, and its number also goes into the random
    /// seed, so reordering the names changes the armies drawn.
    /// </summary>
    public enum Layout { Block, Scatter, Lattice, Line, OnePoint, Heights, FarOutlier }

    [Theory]
    [InlineData(Layout.Block, 2000, 0.0)]
    [InlineData(Layout.Block, 300, 0.2)]
    [InlineData(Layout.Scatter, 500, 0.1)]
    [InlineData(Layout.Lattice, 400, 0.0)]
    [InlineData(Layout.Lattice, 25, 0.3)]
    [InlineData(Layout.Lattice, 24, 0.0)]
    [InlineData(Layout.Line, 200, 0.1)]
    [InlineData(Layout.OnePoint, 60, 0.5)]
    [InlineData(Layout.Heights, 300, 0.1)]
    [InlineData(Layout.FarOutlier, 100, 0.0)]
    public void The_search_names_what_a_pass_over_the_whole_list_names(Layout layout, int size, double deadShare)
    {
        using var f = new BattleFixture();
        // Each row gets its own repeatable draws: Lattice with 400 entries is seeded with 400 * 31
        // + 2 = 12402.
        var random = new System.Random(size * 31 + (int)layout);
        var army = new GameObject[size];
        for (int i = 0; i < size; i++)
        {
            army[i] = new GameObject("Troop " + i) { tag = "Knight" };
            army[i].transform.position = Place(layout, i, size, random);
        }
        // Some fall after the list was taken: they are still listed, and must never be chosen.
        for (int i = 0; i < size; i++)
            if (random.NextDouble() < deadShare) EngineObject.Destroy(army[i]);
        f.Controller.troops = army;
        var searcher = new GameObject("Searcher");
        var unit = searcher.AddComponent<CharacterController>();
        // Switched off so that the target is set by the calls made here and not by the unit's own
        // update.
        unit.enabled = false;
        // The side decides which list is searched: an Enemy looks through Controller.troops,
        // filled above.
        unit.armyType = CharacterController.ArmyType.Enemy;

        for (int q = 0; q < 300; q++)
        {
            var here = Query(layout, q, random);
            searcher.transform.position = here;
            // Cleared so that the answer to the previous query cannot pass for this one.
            unit.target = null!;
            unit.FindTarget();

            var expected = NearestByFullPass(army, here);
            Assert.True(expected == unit.target, $"{layout} query {q} at {here}: expected {expected?.name}, got {unit.target?.name}");
            if (expected is null) continue;
            Assert.Same(expected, unit.distances[0].target);
            // Compared without tolerance: the recorded distance must be the very float that
            // Vector3.Distance gives.
            Assert.Equal(Vector3.Distance(here, expected.position), unit.distances[0].distance);
        }
    }

    [Fact]
    public void A_list_whose_every_entry_has_fallen_leaves_the_target_empty()
    {
        using var f = new BattleFixture();
        var army = Enumerable.Range(0, 40).Select(i => new GameObject("T" + i) { tag = "Knight" }).ToArray();
        foreach (var go in army) EngineObject.Destroy(go);
        f.Controller.troops = army;
        var unit = new GameObject("Searcher").AddComponent<CharacterController>();
        unit.enabled = false;
        unit.armyType = CharacterController.ArmyType.Enemy;

        unit.FindTarget();

        Assert.Null(unit.target);
        // The list of distances must be empty as well, so no fallen entry lingers there as a
        // candidate.
        Assert.Empty(unit.distances);
    }

    [Fact]
    public void Units_moved_by_the_physics_between_frames_are_searched_where_they_stand_now()
    {
        using var f = new BattleFixture();
        var army = Enumerable.Range(0, 100).Select(i => new GameObject("T" + i) { tag = "Knight" }).ToArray();
        for (int i = 0; i < army.Length; i++) army[i].transform.position = new Vector3(i % 10, 0, i / 10);
        f.Controller.troops = army;
        var unit = new GameObject("Searcher").AddComponent<CharacterController>();
        unit.enabled = false;
        unit.armyType = CharacterController.ArmyType.Enemy;
        unit.transform.position = new Vector3(30, 0, 30);
        unit.FindTarget();
        // Entry 99 stands at (9, 0, 9), the corner of the 10 by 10 block nearest to the searcher
        // at (30, 0, 30).
        Assert.Same(army[99].transform, unit.target);

        // The same list next frame, after the army has moved.
        f.Host.Tick();
        // Entry 0 jumps from the farthest corner to about 1.41 from the searcher; a search relying
        // on last frame's positions would still name entry 99.
        army[0].transform.position = new Vector3(29, 0, 29);
        unit.target = null!;
        unit.FindTarget();

        Assert.Same(army[0].transform, unit.target);
    }

    /// <summary>
    /// The strict comparison keeps the earlier entry on a tie, which is the rule the search must
    /// match. Returns null when no entry is left standing.
    /// </summary>
    static Transform? NearestByFullPass(GameObject[] army, Vector3 here)
    {
        Transform? best = null;
        float bestDistance = 0f;
        foreach (var go in army)
        {
            // An object counts as fallen from the moment its removal is requested, even before it
            // is actually gone.
            if (!go.IsAlive() || go.IsDestroyRequested) continue;
            float d = Vector3.Distance(here, go.transform.position);
            if (best is null || d < bestDistance) { best = go.transform; bestDistance = d; }
        }
        return best;
    }

    /// <summary>
    /// Integer division makes the rows: in Block, entry 63 ends the first row of 64 and entry 64
    /// starts the next one, 1.25 further along Z.
    /// </summary>
    static Vector3 Place(Layout layout, int i, int size, System.Random random) => layout switch
    {
        Layout.Block => new Vector3((i % 64 - 31.5f) * 1.25f, 0.05f, 2.5f + i / 64 * 1.25f),
        Layout.Scatter => new Vector3(Next(random, -40, 40), 0f, Next(random, -40, 40)),
        // Whole numbers only, so many entries are exactly as far from a whole-number query.
        Layout.Lattice => new Vector3(random.Next(-6, 7), 0f, random.Next(-6, 7)),
        Layout.Line => new Vector3(i * 0.5f, 0f, 3f),
        Layout.OnePoint => new Vector3(2f, 0f, 2f),
        Layout.Heights => new Vector3(Next(random, -10, 10), Next(random, -5, 15), Next(random, -10, 10)),
        Layout.FarOutlier => i == size - 1 ? new Vector3(5000f, 0f, -5000f) : new Vector3(i % 10, 0f, i / 10),
        _ => Vector3.Zero,
    };

    /// <summary>
    /// Lattice and OnePoint are asked from whole-number spots to provoke exact ties. Every third
    /// FarOutlier query stands far out near the lone entry, the others around the main group.
    /// </summary>
    static Vector3 Query(Layout layout, int q, System.Random random) => layout switch
    {
        Layout.Lattice or Layout.OnePoint => new Vector3(random.Next(-9, 10), 0f, random.Next(-9, 10)),
        Layout.FarOutlier => q % 3 == 0 ? new Vector3(4000f, 0f, -4000f) : new Vector3(Next(random, -20, 30), 0f, Next(random, -20, 30)),
        _ => new Vector3(Next(random, -60, 60), Next(random, 0, 2), Next(random, -60, 60)),
    };

    /// <summary>
    /// Scales a draw from 0 to 1 onto the range: 0.25 between -40 and 40 gives -20.
    /// </summary>
    static float Next(System.Random random, float lo, float hi) => lo + (float)random.NextDouble() * (hi - lo);
}
