namespace Quorvath.Game;

// What a stage scene must give its manager, checked when the content is loaded rather than found out mid-fight.
public partial class StageManager : IContentValidated
{
    public IEnumerable<string> ValidateContent()
    {
        var stage = "stage '" + StageName + "'";
        var missing = new List<string>(4);
        if (leftBorder is null) missing.Add(nameof(leftBorder));
        if (rightBorder is null) missing.Add(nameof(rightBorder));
        if (topBorder is null) missing.Add(nameof(topBorder));
        if (bottomBorder is null) missing.Add(nameof(bottomBorder));
        if (missing.Count > 0)
            yield return $"{stage} lacks {string.Join(", ", missing)}: the fighters and the camera are kept inside the four borders";
        if (leftBorder is not null && rightBorder is not null && leftBorder.Position.X >= rightBorder.Position.X)
            yield return $"{stage}: the left border (x = {leftBorder.Position.X}) must be left of the right border (x = {rightBorder.Position.X})";
        if (bottomBorder is not null && topBorder is not null && bottomBorder.Position.Y >= topBorder.Position.Y)
            yield return $"{stage}: the bottom border (y = {bottomBorder.Position.Y}) must be below the top border (y = {topBorder.Position.Y})";

        // A scene running its own session spawns its fighters itself.
        if (bordersOnly) yield break;
        if (playerSpawnPoint is null) yield return $"{stage} has no playerSpawnPoint: the player and every wave start there";
        if (enemySpawnPoints.Length == 0)
            yield return $"{stage} has no enemySpawnPoints: the waves need at least one (with two or more, the last one is never used)";
        for (var i = 0; i < enemySpawnPoints.Length; i++)
            if (enemySpawnPoints[i] is null) yield return $"{stage}: enemySpawnPoints[{i}] is empty";
    }

    // The scene's name: the root of the tree the manager sits in, so a problem written in the shared base is
    // reported for each stage that inherits it.
    private string StageName
    {
        get
        {
            var node = Node;
            while (node.Parent is { } parent) node = parent;
            return node.Object.Name;
        }
    }
}
