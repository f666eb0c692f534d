namespace Quorvath.Game;

/// <summary>
/// How the screens write to their widgets: a text only when it changed, and nothing at all for a widget the
/// layout leaves out (or one already gone).
/// </summary>
internal static class Widgets
{
    public static void SetText(TextWidget? text, string value)
    {
        if (text is not null && text.Text != value) text.Text = value;
    }

    public static void SetShown(SceneObject? o, bool shown)
    {
        if (o is not null && !o.IsDestroyed) o.SetActive(shown);
    }
}
