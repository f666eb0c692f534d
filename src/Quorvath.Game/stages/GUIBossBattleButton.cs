namespace Quorvath.Game;

/// <summary>One boss battle in the panel: the rank, the boss it meets and the fight.</summary>
public class GUIBossBattleButton : Component
{
    [RuntimeOnly] public BossBattle? boss;
    public TextWidget? bossIndex;
    public TextWidget? bossName;
    public UiButton? thisButton;
    /// <summary>How strong the boss comes.</summary>
    public TextWidget? textLevel;

    public void RefreshButton(BossBattle boss)
    {
        ArgumentNullException.ThrowIfNull(boss);
        this.boss = boss;
        if (bossIndex is not null) bossIndex.Text = "Rank: " + boss.rank;
        var template = CharacterList.GetBossList()?.GetBoss(boss.rank);
        if (bossName is not null) bossName.Text = template?.GetComponent<CharacterStats>()?.characterName ?? "";
        if (textLevel is not null) textLevel.Text = "Level " + GameSystem.StatFormatLong(boss.level);
    }

    public void Fight()
    {
        if (boss is null) return;
        ChallengeManager.CreateSingleEnemyChallenge(boss);
        // Without a boss for the rank the pending fight is not this one: stay on the panel.
        if (ChallengeManager.challenge?.bossBattle != boss) return;
        Host.LoadScene(GameSystem.RandomLevel());
        MenuAdverts.Interstitial();
    }
}
