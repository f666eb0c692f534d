namespace Quorvath.Game;

// The holder's name is the one the services console generates; it stays lower case like the ids it holds.
#pragma warning disable CS8981
/// <summary>The game-services leaderboard ids, issued by the services console. Nothing reads them.</summary>
public static class qvrnt
#pragma warning restore CS8981
{
    public const string leaderboard_world_strongest = "qvrnt-worldpower";
    public const string leaderboard_top_rank = "qvrnt-top-rank01";
}
