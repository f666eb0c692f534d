namespace Quorvath.Game;

/// <summary>
/// Remembers where a menu list was scrolled to, per fighter and per list (the content's name), in the
/// preferences: the saga list and each saga's episode list open where that fighter left them.
/// </summary>
public class ScrollRectSavePosition : Component
{
    private string characterName = "";
    [RuntimeOnly] public UiScrollView? sRect;
    [RuntimeOnly] public UiRect? content;
    [RuntimeOnly] public Vector2 newRectTransformPosition;
    [RuntimeOnly] public string scrollXKey = "";
    [RuntimeOnly] public string scrollYKey = "";
    [RuntimeOnly] public float scrollX;
    [RuntimeOnly] public float scrollY;

    private bool _listening;

    /// <summary>Takes the fighter and the scroll view's current content; call again after the content changes.</summary>
    public void Init()
    {
        characterName = DataSystem.selectedCharacter;
        sRect = GetComponent<UiScrollView>();
        content = sRect?.Content;
        var name = content?.Object.Name ?? "";
        scrollXKey = characterName + name + "ScrollX";
        scrollYKey = characterName + name + "ScrollY";
        if (sRect is not null && !_listening)
        {
            sRect.ValueChanged += _ => SavePosition();
            _listening = true;
        }
    }

    public void LoadPosition()
    {
        var prefs = Engine.Preferences;
        scrollX = prefs.GetFloat(scrollXKey);
        scrollY = prefs.GetFloat(scrollYKey);
        newRectTransformPosition = new Vector2(scrollX, scrollY);
        SetContentPosition(newRectTransformPosition);
    }

    public void SavePosition()
    {
        // The change can come from a content the menu has just replaced: save against the one shown now.
        if (content is null || !content.IsAlive() || sRect?.Content != content) return;
        var prefs = Engine.Preferences;
        prefs.SetFloat(scrollXKey, content.Position.X);
        prefs.SetFloat(scrollYKey, content.Position.Y);
    }

    public void SetContentPosition(Vector2 position)
    {
        if (content is not null) content.Position = new Vector2(position.X, position.Y);
    }
}
