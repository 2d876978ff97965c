/*
 * Ticks the registered clip players with the world's scaled delta time on each step; a ClipPlayer
 * registers when enabled and unregisters when disabled.
 */
namespace Delve.Engine.Animation;

/// <summary>Advances every enabled clip player on scaled time, after navigation.</summary>
public sealed class ClipPlayerSystem : IWorldSystem
{
    private readonly Roster<ClipPlayer> players = new();

    public int Order => SystemOrder.ClipPlayers;

    public int PlayerCount => players.Count;

    public void Step(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var dt = world.Time.DeltaTime;
        if (dt > 0f)
        {
            var slots = players.Slots;
            for (var i = 0; i < slots; i++)
            {
                players[i]?.Tick(dt);
            }
        }

        // Stands outside the dt check, so the roster is compacted on paused steps too.
        players.Compact();
    }

    internal void Register(ClipPlayer player) => players.Add(player);

    internal void Unregister(ClipPlayer player) => players.Remove(player);
}
