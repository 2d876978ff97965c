using System.Globalization;
using Delve.Engine;
using Delve.Engine.Ui;
using Delve.Game.Core;
using Delve.Game.Run;
using Delve.Game.Units;

namespace Delve.Game.Scenes;

/// <summary>Keeps the score of the arena: the enemies left, and who won once one side is dead.</summary>
public sealed class ArenaController : Behaviour
{
    public const string PlayerWins = "The hero wins!";
    public const string EnemiesWin = "The enemies win.";

    public Stage? stage;
    public Label? result;
    public Label? counter;
    private Unit? player;
    private int shown = -1;

    /// <summary>None while the fight goes on; then the side that is left standing.</summary>
    public eFaction? Winner { get; private set; }

    public bool IsOver => Winner is not null;

    /// <summary>Seconds the fight took, from the scene's load.</summary>
    public float EndedAt { get; private set; }

    protected override void Start()
    {
        player = SceneManager.Player;
        if (player is not null)
        {
            player.OnDeath += OnPlayerDeath;
        }

        if (stage is not null)
        {
            stage.OnFinish += OnStageFinish;
        }
    }

    /// <summary>Summons, splits and chests join the stage along the way, so the count is read, not kept.</summary>
    protected override void Update() => ShowCount();

    protected override void OnDestroy()
    {
        if (player is not null)
        {
            player.OnDeath -= OnPlayerDeath;
        }

        if (stage is not null)
        {
            stage.OnFinish -= OnStageFinish;
        }
    }

    private void OnPlayerDeath(Unit unit) => End(eFaction.Enemy);

    private void OnStageFinish() => End(eFaction.Player);

    private void End(eFaction winner)
    {
        if (IsOver)
        {
            return;
        }

        Winner = winner;
        ShowCount();
        EndedAt = World.Time.TimeSinceSceneLoad;
        if (result is not null)
        {
            result.Text = winner == eFaction.Player ? PlayerWins : EnemiesWin;
            result.Color = winner == eFaction.Player ? new Color(1f, 0.9f, 0.4f) : new Color(1f, 0.45f, 0.4f);
            result.GameObject.SetActive(true);
        }

        // The survivors stop where they are: nothing is left to fight.
        foreach (var enemy in stage?.enemies ?? [])
        {
            enemy.BrainPause(true);
            enemy.Motor?.Stop();
        }

        player?.BrainPause(true);
        player?.Motor?.Stop();
    }

    private void ShowCount()
    {
        if (counter is not null && stage is not null && stage.enemies.Count != shown)
        {
            shown = stage.enemies.Count;
            counter.Text = "Enemies left: " + shown.ToString(CultureInfo.InvariantCulture);
        }
    }
}
