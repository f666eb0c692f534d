namespace Quorvath.Game;

/// <summary>The boss battles panel over the rank menu: the stored battles, lowest rank first, each with its fight.</summary>
public class GUIBossBattle : Component
{
    public const string panelPath = "UI/UI-Panel-BossBattle";

    [RuntimeOnly] public List<BossBattle> bossList = new();
    /// <summary>Where the entries go (the list's scroll content).</summary>
    public SceneNode? content;
    /// <summary>An inactive entry carrying a <see cref="GUIBossBattleButton"/>, copied once per battle.</summary>
    public SceneObject? bossEntryPrefab;
    /// <summary>Shown while there is no battle to fight, saying how one is won.</summary>
    public SceneObject? emptyNotice;

    public static void Open()
    {
        var template = Engine.Services.Content?.LoadObject(panelPath);
        if (template is null) { Log.Error($"Boss battles: there is no panel at '{panelPath}'."); return; }
        Engine.Host?.Spawn(template);
    }

    protected override void OnStart()
    {
        DataSystem.Initialize();
        bossList = BossBattleManager.LoadBossBattleList();
        // A stable sort, so battles of one rank keep the order they were won in.
        bossList = [.. bossList.OrderBy(b => b.rank)];
        ShowBossBattles();
        emptyNotice?.SetActive(bossList.Count == 0);
        if (FirstEntry() is { } first) first.Focus();
    }

    public void ShowBossBattles()
    {
        if (bossEntryPrefab is null || content is null) return;
        foreach (var record in bossList)
        {
            var entry = Host.Spawn(bossEntryPrefab, content);
            entry.SetActive(true);
            entry.GetComponent<GUIBossBattleButton>()?.RefreshButton(record);
        }
    }

    private UiButton? FirstEntry()
    {
        if (content is null) return null;
        foreach (var child in content.Children)
            if (child.Object.ActiveSelf && child.Object.GetComponent<GUIBossBattleButton>() is { } entry)
                return entry.thisButton;
        return null;
    }

    /// <summary>Closes the panel and gives the rank menu its buttons back.</summary>
    public void ButtonBack()
    {
        if (Host.Find(GUIChallengeSelection.windowName)?.GetComponent<GUIChallengeSelection>() is { } menu)
        {
            menu.disableButtonBack = false;
            menu.RefreshGUI();
        }
        GUIFunctions.StartClosing(Object);
    }
}
