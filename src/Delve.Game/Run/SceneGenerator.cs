using Delve.Engine;

namespace Delve.Game.Run;

/// <summary>The floor generator: which stage is active, and the news of stage changes.</summary>
public class SceneGenerator : Behaviour
{
    private Stage? activeStage;

    /// <summary>Raised whenever another stage becomes the active one.</summary>
    public event Action? OnStageChanged;

    public Stage? ActiveStage => activeStage;

    public void SetActiveStage(Stage? stage)
    {
        activeStage = stage;
        OnStageChangedHandler();
    }

    protected void OnStageChangedHandler() => OnStageChanged?.Invoke();
}
