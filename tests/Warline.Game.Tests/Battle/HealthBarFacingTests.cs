using System.Numerics;
using Warline.Game.Units;
using Warline.Platform.Core;
using Warline.Platform.Rendering;

namespace Warline.Game.Tests.Battle;

/// <summary>
/// Every unit's health bar turns away from the camera each frame, from where the unit stands after its brain moved
/// it; a crowd's bars turn together after the frame's updates, and must come out exactly as a bar turned on its own.
/// </summary>
public class HealthBarFacingTests
{
    [Theory]
    [InlineData(4)]     // turned one after the other
    [InlineData(160)]   // enough for the bars to turn in parallel
    public void Each_bar_faces_away_from_the_camera_from_where_its_unit_stands(int perSide)
    {
        using var f = new BattleFixture();
        var units = new List<GameObject>();
        for (int i = 0; i < perSide; i++)
        {
            float x = (i % 20 - 10) * 1.5f, z = i / 20 * 1.5f;
            units.Add(f.Spawn("PlayerViking", new Vector3(x, 0.05f, -6 - z)));
            units.Add(f.Spawn("EnemySpearman", new Vector3(x, 0.05f, 6 + z), 180f));
        }
        f.Host.Tick();
        f.Refresh();
        foreach (var u in units) f.Wake(u);
        var cam = Camera.main!.transform;

        for (int frame = 0; frame < 4; frame++)
        {
            var before = units.Select(u => u.GetComponent<HealthSystem>()!.healthParent.rotation).ToList();
            f.Host.Tick();
            f.Refresh();
            int turned = 0;
            foreach (var (u, i) in units.Select((u, i) => (u, i)))
            {
                var bar = u.GetComponent<HealthSystem>()!.healthParent;
                var shown = bar.localRotation;
                if (bar.rotation != before[i]) turned++;
                // Turning it again from the same unit and camera must leave it exactly as the frame did.
                bar.LookAt(2f * u.transform.position - cam.position, Vector3.UnitY);
                Assert.Equal(shown, bar.localRotation);
            }
            // The units walk, so their bars keep turning.
            if (frame > 0) Assert.True(turned > units.Count / 2, $"only {turned} of {units.Count} bars turned");
        }
    }
}
