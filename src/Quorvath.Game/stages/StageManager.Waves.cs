namespace Quorvath.Game;

// The "Play" state: waves one after another on the shared countdown, and the two ways a fight ends.
public partial class StageManager
{
    /// <summary>Whole-number spawn offsets on x and y are drawn from [min, max).</summary>
    internal const int spawnOffsetMin = -3, spawnOffsetMax = 3;

    private void PlayState_Enter() { }

    private void PlayState() => WaveController();

    private void PlayState_Exit() { }

    public void WaveController()
    {
        if (enemyCount <= 0)
        {
            if (currentWave > WaveCount - 1) WaitForSeconds(_win!);
            else WaitForSeconds(_nextWave!);
        }
        if (PlayerIsDead) WaitForSeconds(_loss!);
    }

    // A player object that is gone (fallen out of the scene, removed) has lost as surely as a dead one.
    private bool PlayerIsDead => !player.IsAlive() || player!.IsState(CharacterStates.Dead);

    /// <summary>The one countdown every wait shares: runs <paramref name="action"/> when it runs out, then reloads it.</summary>
    private void WaitForSeconds(StateMachine.DelegateMethod action)
    {
        timeToInitWave -= Clock.DeltaTime;
        if (timeToInitWave > 0f) return;
        action();
        timeToInitWave = _timeToInitWave;
    }

    private void Win()
    {
        challengeState = ChallengeStates.Finish;
        success = true;
    }

    private void Loss() => challengeState = ChallengeStates.Finish;

    private void NextWave()
    {
        InitWave();
        currentWave += 1;
        if (player.IsAlive() && playerSpawnPoint.IsAlive()) player!.Node.Position = playerSpawnPoint!.Position;
        ShowBanner(waveInfoCanvasPath, "Wave\n" + currentWave);
        RefreshGUI();
    }

    /// <summary>Spawns the enemies of the current wave as enemies of this fight and sets each against the player.</summary>
    internal void InitWave()
    {
        if (challenge is null || currentWave < 0 || currentWave >= challenge.waves.Count) return;
        var wave = challenge.waves[currentWave];
        if (wave is null) return;
        _waveSpots.Clear();
        foreach (var template in wave.characters)
        {
            if (template is null) continue;
            var enemy = SpawnEnemy(template, wave.waveEnemyType);
            if (enemy is null) continue;
            enemyCount += 1;
        }
    }

    // Where this wave's fighters stand (the player too), so no two start inside each other.
    private readonly List<Vector3> _waveSpots = new();

    private CharacterCore? SpawnEnemy(CharacterCore template, EnemyType tier)
    {
        var templateDeploy = template.GetComponent<CharacterDeploy>();
        if (templateDeploy is null)
        {
            Log.Error($"Stage '{Host.ActiveSceneName}': the fighter '{template.Object.Name}' has no CharacterDeploy; it cannot join the wave.");
            return null;
        }
        templateDeploy.characterType = CharacterDeploy.CharacterType.Enemy;
        templateDeploy.enemyType = tier;

        var enemy = Host.Spawn(template);
        var stats = enemy.characterStats ?? enemy.GetComponent<CharacterStats>();
        if (stats?.levelUpStats is null)
        {
            // Deployment logged what the template lacks; a fighter without stats cannot be fought.
            Host.Destroy(enemy.Object);
            return null;
        }

        if (DataSystem.selectedGameMode == GameModes.Training) TakePlayersProgress(stats);
        else enemy.GetComponent<CharacterDeploy>()?.GenerateCharacterStats(challenge!.enemyLevel, challenge.enemyUpgradeLevel);
        stats.InitCurrentStats();

        if (enemy.GetComponent<EnemyAI>() is { } ai)
        {
            if (challenge!.AIProfile is { } profile) ai.profile = profile;
            ai.HandleTransformations();
        }

        enemy.Node.Position = FreeSpawnPosition(enemy.characterController ?? enemy.GetComponent<CharacterMover>());

        if (player.IsAlive() && player is { } p)
        {
            enemy.characterTargeting?.AddTarget(p.Node);
            p.characterTargeting?.AddTarget(enemy.Node);
        }
        return enemy;
    }

    // A training opponent copies the selected fighter's own level and bought upgrades.
    private static void TakePlayersProgress(CharacterStats stats)
    {
        stats.levelUpStats!.level = DataSystem.GetLong(DataSystem.selectedCharacter + DataSystem.DataKeys.level);
        var points = stats.upgradePoints;
        points.energy = DataSystem.upgradeEnergy;
        points.basePowerLevel = DataSystem.upgradeBasePowerLevel;
        points.maxPowerLevel = DataSystem.upgradeMaxPowerLevel;
        stats.CalculateFullStats();
    }

    /// <summary>Draws at most this many spawn positions for one enemy before it steps aside on its own.</summary>
    internal const int spawnDraws = 24;

    /// <summary>
    /// A spawn position clear of every fighter already placed in this wave: two enemies drawn onto one point
    /// would stand inside each other, and their movers push them up to the ceiling as one figure.
    /// </summary>
    internal Vector3 FreeSpawnPosition(CharacterMover? mover)
    {
        // The player starts the wave at its spawn point (it is moved there once the wave is in).
        if (_waveSpots.Count == 0 && playerSpawnPoint.IsAlive()) _waveSpots.Add(playerSpawnPoint!.Position);
        // A fighter's capsule across and its height up: closer than that on both axes, two overlap.
        var apart = new Vector2(2f * (mover?.Radius ?? 0.5f) + 0.25f, (mover?.Height ?? 2f) + 0.1f);
        var spot = EnemySpawnPosition();
        for (var i = 1; i < spawnDraws && !IsClear(spot, apart); i++) spot = EnemySpawnPosition();
        // Every draw was taken (a crowded wave on a one-point stage): the first free place beside the last one.
        for (var step = 1; !IsClear(spot, apart); step++) spot += new Vector3(step % 2 == 1 ? apart.X * step : -apart.X * step, 0f, 0f);
        _waveSpots.Add(spot);
        return spot;
    }

    private bool IsClear(Vector3 spot, Vector2 apart)
    {
        foreach (var other in _waveSpots)
            if (MathF.Abs(other.X - spot.X) < apart.X && MathF.Abs(other.Y - spot.Y) < apart.Y) return false;
        return true;
    }

    /// <summary>Any spawn point but the last (the only one when there is one), plus a whole-number offset on x and y.</summary>
    internal Vector3 EnemySpawnPosition()
    {
        var random = Engine.Random;
        var n = enemySpawnPoints.Length;
        var index = n > 1 ? random.Range(0, n - 1) : 0;
        var point = n > 0 ? enemySpawnPoints[index] : null;
        if (!point.IsAlive()) Log.Error($"Stage '{Host.ActiveSceneName}': enemy spawn point {index} is missing; the enemy starts at the origin.");
        var x = random.Range(spawnOffsetMin, spawnOffsetMax);
        var y = random.Range(spawnOffsetMin, spawnOffsetMax);
        return point.PositionOr(Vector3.Zero) + new Vector3(x, y, 0f);
    }
}
