namespace Quorvath.Game;

/// <summary>Removes an authored object on request (a hint or a demo piece a button dismisses).</summary>
public class UiScript : Component
{
    public SceneObject? Prefab;

    public void HidePrefab()
    {
        if (Prefab.IsAlive())
        {
            Prefab!.SetActive(false);
            Host.Destroy(Prefab);
        }
        Log.Info("prefab destroyed");
    }
}
