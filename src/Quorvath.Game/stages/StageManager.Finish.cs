namespace Quorvath.Game;

// The "Finish" state: the result banner and the frozen fighter, then the rewards step, then the record of the
// mode being played and the way back to its menu.
public partial class StageManager
{
    public const string sagasMenuScene = MenuScenes.gameModeSagas;
    public const string rankMenuScene = MenuScenes.gameModeRank;
    public const string characterSelectionScene = MenuScenes.characterSelection;

    private void FinishState_Enter()
    {
        if (DataSystem.highscorePowerLevel < powerLevelHighscore) DataSystem.highscorePowerLevel = powerLevelHighscore;
        Engine.Ads.RequestInterstitial(finishAdPlacement);
        ShowBanner(waveInfoCanvasPath, success ? "Challenge Completed" : "Challenge Failed");
        FreezePlayer();
        timeToInitWave = 3f;
    }

    private void FreezePlayer()
    {
        if (!player.IsAlive()) return;
        var core = player!;
        if (core.characterStats?.characterHub is { } hub && hub.IsAlive()) hub.Disable();
        if (core.GetComponent<PlayerCharacterInput>() is { } input) input.Enabled = false;
        // The input is zeroed too: the core turns it into a new move direction every frame.
        core.moveDirection = Vector3.Zero;
        core.moveInput = Vector3.Zero;
        core.inputPowerUp = false;
        core.inputPowerDash = false;
    }

    private void FinishState()
    {
        if (!finishTrigger) WaitForSeconds(_stepA!);
        else if (!hasExited) WaitForSeconds(_stepB!);
    }

    private void Finish_Exit() { }

    /// <summary>The rewards step: awakening sets a won challenge discovers, and the second advert request.</summary>
    private void FinishStepA()
    {
        _timeToInitWave = 0f;
        if (success && challenge is { triggerAwakeningToUnlock: true } && DiscoverAwakenings())
        {
            _timeToInitWave = 2f;
            ShowBanner(newDiscoveryCanvasPath, PlayerName);
        }
        Engine.Ads.RequestInterstitial(finishAdPlacement);
        finishTrigger = true;
        exitTrigger = true;
    }

    private bool DiscoverAwakenings()
    {
        if (!player.IsAlive()) return false;
        var sets = player!.characterAwakeningSetList;
        if (sets.Count < 1) return false;
        var name = PlayerName;
        var any = false;
        for (var i = 0; i < challenge!.awakeningLevel && i < sets.Count; i++)
        {
            if (sets[i] is not { } set || set.isDiscovered(name)) continue;
            set.Discover(name);
            any = true;
        }
        return any;
    }

    private string PlayerName => player.IsAlive() ? player!.characterStats?.characterName ?? "" : "";

    /// <summary>Records what the fight won for the mode being played and asks for the mode's menu.</summary>
    /// <remarks>
    /// Runs once: asking again every frame until the menu takes over would write the save each frame and, while
    /// a menu scene is missing, log its absence every frame too.
    /// </remarks>
    private void FinishStepB()
    {
        hasExited = true;
        switch (DataSystem.selectedGameMode)
        {
            case GameModes.Sagas:
                if (success) RecordSagaWin();
                Host.LoadScene(MenuScenes.OrMainMenu(sagasMenuScene));
                break;
            case GameModes.Rank:
                if (success) RecordRankWin();
                Host.LoadScene(MenuScenes.OrMainMenu(rankMenuScene));
                break;
            case GameModes.Training:
                Host.LoadScene(MenuScenes.OrMainMenu(characterSelectionScene));
                break;
        }
        GameMusicController.instanceRef?.PlayMenuMusic();
    }

    // A boss battle is fought from the rank menu but is no challenge of the row: it leaves the boss list and
    // opens no rank challenge (else a boss won after a lost challenge would open the next one).
    private void RecordRankWin()
    {
        if (challenge!.bossBattle is { } boss) BossBattleManager.RecordWin(boss);
        else if (DataSystem.selectedChallenge >= DataSystem.challengeProgress) DataSystem.challengeProgress = selectedChallenge + 1;
    }

    private void RecordSagaWin()
    {
        switch (challenge!.challengeType)
        {
            case ChallengeType.Main:
                var current = DataSystem.currentSagaChallenge;
                if (current >= DataSystem.sagaProgress) DataSystem.sagaProgress = current + 1;
                break;
            case ChallengeType.Side:
                if (string.IsNullOrEmpty(challenge.sideChallengeID)) Log.Error("Stage: a side challenge was won but it has no side challenge id; nothing is recorded.");
                else DataSystem.SetBool(challenge.sideChallengeID, true);
                break;
        }
    }
}
