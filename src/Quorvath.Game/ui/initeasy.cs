namespace Quorvath.Game;

#pragma warning disable CS8981 // the advert start-up component keeps the name content refers to it by
/// <summary>Starts the advert service; it sits in the first scene.</summary>
public class initeasy : Component
#pragma warning restore CS8981
{
    protected override void OnCreate()
    {
        // A development start in a later scene may carry one too; the service starts once.
        if (!Engine.Ads.Initialized) Engine.Ads.Initialize();
    }
}
