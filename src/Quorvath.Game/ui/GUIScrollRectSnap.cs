/*
 * Turns an item's vertical position, with a tiny share for its place among its siblings, into a
 * normalized scroll position.
 */
namespace Quorvath.Game;

/// <summary>Scrolls a vertical list so that an item comes into view (bound to the items' focus handlers).</summary>
public class GUIScrollRectSnap : Component
{
    private UiScrollView? scroll;
    private UiRect? scrollTransform;

    protected override void OnStart()
    {
        scroll = GetComponent<UiScrollView>();
        scrollTransform = GetComponent<UiRect>();
    }

    public void CenterToItem(SceneObject? item)
    {
        // Fetched here too, so a call that comes before OnStart still works.
        scroll ??= GetComponent<UiScrollView>();
        scrollTransform ??= GetComponent<UiRect>();
        if (item is null || scroll is null || scrollTransform is null) return;
        var a = scrollTransform.AnchorMin.Y;
        var b = item.GetComponent<UiRect>()?.Position.Y ?? 0f;
        var s = item.Node.SiblingIndex;
        var c = scroll.Content is { } content ? content.Node.Children.Count : 0;
        var share = c > 0 ? s / (float)c : 0f;
        // With a = 1, b = -200 and the third of four items (share 0.5), this gives 1 - 201.5 /
        // 1000 = 0.7985.
        var value = MathUtil.Clamp01(1f - (a - b + share) / 1000f);
        scroll.VerticalNormalizedPosition = value;
        Log.Info("Scroll position: " + value.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
