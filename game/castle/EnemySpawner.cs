using System.Collections;
using Warline.Platform.Core;

namespace Warline.Game.Castle;

/// <summary>
/// Sends the enemy in waves that grow by <see cref="extraEnemiesPerWave"/> units each, one unit every
/// <see cref="spawnWait"/> seconds, at the markers tagged "Enemy spawn position".
/// </summary>
public class EnemySpawner : Behaviour
{
    public GameObject[] enemies = Array.Empty<GameObject>();
    public int startEnemyCount = 3;
    public float spawnWait = 1f;
    public int waveWait = 10;
    public int startWait = 5;
    public int extraEnemiesPerWave = 2;
    public bool randomSpawnPositions;

    GameObject enemyParent;
    GameObject[] spawnObjects = Array.Empty<GameObject>();
    int currentSpawnPosition;

    /// <summary>Waves begun so far (the read-outs and tests follow the battle with it).</summary>
    public int wavesStarted { get; private set; }

    protected override void Awake()
    {
        enemyParent = new GameObject("Enemies");
        spawnObjects = GameObject.FindGameObjectsWithTag("Enemy spawn position");
    }

    protected override void Start()
    {
        currentSpawnPosition = 0;
        StartCoroutine(SpawnWaves());
    }

    public IEnumerator SpawnWaves()
    {
        yield return new WaitForSeconds(startWait);
        while (true)
        {
            wavesStarted++;
            for (int i = 0; i < startEnemyCount; i++)
            {
                var template = enemies[Rng.Range(0, enemies.Length)];
                var marker = spawnObjects[currentSpawnPosition].transform;
                Instantiate(template, marker.position, marker.rotation, enemyParent.transform);
                // Every marker can be drawn, the last one included.
                if (randomSpawnPositions) currentSpawnPosition = Rng.Range(0, spawnObjects.Length);
                yield return new WaitForSeconds(spawnWait);
            }
            if (!randomSpawnPositions) currentSpawnPosition = (currentSpawnPosition + 1) % spawnObjects.Length;
            startEnemyCount += extraEnemiesPerWave;
            yield return new WaitForSeconds(waveWait);
        }
    }
}
