namespace Quorvath.Game;

/// <summary>A bar with a front fill that jumps to the ratio and a second fill that follows it smoothly.</summary>
public partial class GUIStatusBar : Component
{
    public ImageWidget? fillMaskImage;
    public ImageWidget? fillMaskImageLerp;
    public TextWidget? statusText;

    protected override void OnStart()
    {
        if (fillMaskImage is not null) fillMaskImage.FillAmount = 0;
        if (fillMaskImageLerp is not null) fillMaskImageLerp.FillAmount = 0;
    }

    public void UpdateStatusBar(string status, float ratio, float speed)
    {
        if (fillMaskImage is not null) fillMaskImage.FillAmount = ratio;
        if (fillMaskImageLerp is not null)
        {
            // Not clamped: the owner calls every frame, and the factor stays far below 1 at the game's tick.
            var current = fillMaskImageLerp.FillAmount;
            fillMaskImageLerp.FillAmount = current + (ratio - current) * (Engine.Clock.DeltaTime * speed);
        }
        if (statusText is not null) statusText.Text = status;
    }
}
