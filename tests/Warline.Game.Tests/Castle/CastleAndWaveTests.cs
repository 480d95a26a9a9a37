/*
 * Breaks castle pieces by writing their lives directly, and times enemy waves by watching the
 * spawned units appear. The piece tests begin a battle with the spawner held back, change a piece
 * and tick so that the scene reacts. The wave tests go through Waves, which sets the spawner's
 * values before the first frame and then starts the battle, and most of them use Record to turn
 * the run into a list of times and marker numbers. Expected times are therefore sums of the start,
 * spawn and wave waits.
 */
using System.Numerics;
using Warline.Game.Castle;
using Warline.Platform.Core;
using Warline.Platform.Navigation;

namespace Warline.Game.Tests.Castle;

/// <summary>Castle pieces breaking into rubble, and the enemy's waves at the spawn markers, in the castle scene.</summary>
public class CastleAndWaveTests
{
    [Theory]
    [InlineData("Wall Left", "WallRubble", true)]
    [InlineData("Tower Right", "TowerRubble", true)]
    [InlineData("Castle gate", "GateRubble", false)]
    [InlineData("1", "KeepRubble", false)]   // the keep, renamed: a piece called "1" keeps its rubble unturned too
    public void A_piece_at_zero_lives_gives_way_to_its_rubble(string name, string rubble, bool turned)
    {
        using var w = new CastleWorld().BeginBattle();
        // The enemy castle stands turned half round.
        var piece = name == "1"
            ? w.Pieces("Enemy Castle").Single(p => p.name == "Keep")
            : w.Pieces("Enemy Castle").Single(p => p.name == name);
        // The rename has to come before the tick that breaks the piece, because the name decides
        // whether the rubble takes over the piece's turn.
        piece.gameObject.name = name;
        var at = piece.transform.position;
        // Lives below zero count as broken too, and end up at exactly 0 rather than -5.
        piece.lives = -5f;
        w.Tick();

        Assert.False(piece.gameObject.IsAlive());
        Assert.Equal(0f, piece.lives);
        var broken = w.Object(rubble + "(Clone)");
        Assert.Equal(at, broken.transform.position);
        float yaw = broken.transform.eulerAngles.Y;
        Assert.Equal(turned ? 180f : 0f, yaw, 1);
    }

    [Fact]
    public void A_standing_piece_stays_and_a_piece_without_rubble_simply_goes()
    {
        using var w = new CastleWorld().BeginBattle();
        var pieces = w.Pieces("Player Castle");
        // Any lives above zero keep a piece standing, even 0.01.
        pieces[0].lives = 0.01f;
        pieces[1].fracture = null;
        pieces[1].lives = 0f;
        int before = w.Engine.ObjectCount;
        w.Tick();

        Assert.True(pieces[0].gameObject.IsAlive());
        Assert.False(pieces[1].gameObject.IsAlive());
        // The count must fall: a piece without rubble leaves the scene and nothing is created in
        // its place.
        Assert.True(w.Engine.ObjectCount < before);
        Assert.DoesNotContain(w.Engine.Objects, o => !o.IsDestroyed && o.name.EndsWith("Rubble(Clone)", StringComparison.Ordinal));
    }

    [Fact]
    public void A_broken_piece_no_longer_blocks_the_way()
    {
        using var w = new CastleWorld().BeginBattle();
        var gate = w.Pieces("Player Castle").Single(p => p.name == "Castle gate");
        var inside = gate.transform.position + new Vector3(0f, 0f, 0.5f);
        var nav = NavigationWorld.Of(w.Engine)!;
        // Checked before the break as well, so the later result shows a change and not a spot that
        // was open all along.
        Assert.False(nav.IsWalkable(inside));

        gate.lives = 0f;
        w.Tick(2);

        Assert.True(nav.IsWalkable(inside));
    }

    /// <summary>When each unit came, and at which marker, over a span of the battle.</summary>
    static List<(float time, int marker)> Record(CastleWorld w, float seconds)
    {
        var markers = GameObject.FindGameObjectsWithTag("Enemy spawn position");
        var parent = w.Object("Enemies").transform;
        var seen = new List<(float, int)>();
        int count = 0;
        int frames = (int)MathF.Ceiling(seconds / w.Host.FrameTime);
        for (int f = 0; f < frames; f++)
        {
            w.Tick();
            // New units are appended under the parent, so the count marks where the unseen ones
            // begin and each is noted once. This relies on no unit leaving during the recording; a
            // removed one would shift the indexes and hide a newcomer.
            for (; count < parent.childCount; count++)
            {
                var p = parent.GetChild(count).transform.position;
                // A unit is matched to the nearest marker in the frame it appears, before it has
                // walked away from it.
                int nearest = Enumerable.Range(0, markers.Length)
                    .OrderBy(i => Vector3.DistanceSquared(markers[i].transform.position, p)).First();
                seen.Add((Time.time, nearest));
            }
        }
        return seen;
    }

    /// <summary>
    /// The waits are in seconds. Unlike BeginBattle without waves, this leaves the spawner enabled.
    /// </summary>
    static CastleWorld Waves(int startWait, int count, float spawnWait, int waveWait, int extra, bool random)
    {
        var w = new CastleWorld();
        var s = w.Spawner;
        s.startWait = startWait;
        s.startEnemyCount = count;
        s.spawnWait = spawnWait;
        s.waveWait = waveWait;
        s.extraEnemiesPerWave = extra;
        s.randomSpawnPositions = random;
        w.Begin();
        // The waves wait behind the start menu; the battle's start sets them going.
        w.Manager.startGame();
        return w;
    }

    [Fact]
    public void Waves_come_after_the_start_wait_one_unit_per_spawn_wait_and_grow()
    {
        using var w = Waves(startWait: 2, count: 3, spawnWait: 0.5f, waveWait: 10, extra: 2, random: false);
        var seen = Record(w, 16f);

        // Three units come at 2, 2.5 and 3. The last one's spawn wait and the wave wait follow, 3
        // + 0.5 + 10 = 13.5, and the second wave has 3 + 2 = 5 units. A third would start at 26,
        // outside the recording.
        float[] expected = { 2f, 2.5f, 3f, 13.5f, 14f, 14.5f, 15f, 15.5f };
        Assert.Equal(expected.Length, seen.Count);
        for (int i = 0; i < expected.Length; i++)
            Assert.InRange(seen[i].time, expected[i], expected[i] + 0.05f);
    }

    [Fact]
    public void Without_random_positions_each_wave_uses_the_next_marker_round()
    {
        using var w = Waves(startWait: 0, count: 2, spawnWait: 0.1f, waveWait: 1, extra: 0, random: false);
        var seen = Record(w, 5.2f);

        // A wave takes 2 × 0.1 + 1 = 1.2 s, so 5.2 s holds four full waves. Single throws if a
        // wave is split between markers; with three markers the fourth wave is back at 0.
        var markersOfWaves = seen.Chunk(2).Take(4).Select(wave => wave.Select(s => s.marker).Distinct().Single()).ToArray();
        Assert.Equal(new[] { 0, 1, 2, 0 }, markersOfWaves);
    }

    [Fact]
    public void With_random_positions_the_first_unit_uses_the_first_marker_and_later_ones_any_marker()
    {
        // Forty units 0.05 s apart fit into about 2 s, and the long wave wait keeps a second wave
        // out. So many draws make it all but certain that each marker turns up.
        using var w = Waves(startWait: 0, count: 40, spawnWait: 0.05f, waveWait: 100, extra: 0, random: true);
        var seen = Record(w, 2.2f);

        Assert.Equal(40, seen.Count);
        Assert.Equal(0, seen[0].marker);
        Assert.Equal(new[] { 0, 1, 2 }, seen.Select(s => s.marker).Distinct().Order().ToArray());
    }

    [Fact]
    public void Empty_waves_go_on_without_units()
    {
        using var w = Waves(startWait: 1, count: 0, spawnWait: 0.5f, waveWait: 2, extra: 0, random: false);
        var seen = Record(w, 10f);

        Assert.Empty(seen);
        // Waves without units start at about 1, 3, 5, 7 and 9 s, which makes five; four is
        // accepted in case the last one slips past the end.
        Assert.InRange(w.Spawner.wavesStarted, 4, 5);
    }

    [Fact]
    public void Spawned_enemies_go_under_the_enemies_object_facing_their_marker_and_walk_on_the_player()
    {
        using var w = Waves(startWait: 0, count: 1, spawnWait: 0.1f, waveWait: 100, extra: 0, random: false);
        w.Manager.startGame();
        w.Tick(2);
        var enemy = Assert.Single(w.Object("Enemies").transform.Children);
        Assert.Equal("Enemy", enemy.gameObject.tag);
        Assert.Equal(180f, enemy.eulerAngles.Y, 1);
        float z = enemy.position.Z;

        w.TickSeconds(3f);

        // Facing 180 degrees means walking toward smaller Z, so progress shows as a falling Z.
        Assert.True(enemy.position.Z < z - 5f, "the enemy walks toward the player's castle");
    }
}
