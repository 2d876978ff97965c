using Delve.Engine;
using Delve.Game.Core;
using Delve.Game.Progress;

namespace Delve.Game.Run;

/// <summary>
/// The first dungeon teaches casting: the spell buttons stay hidden for the first seconds, then the
/// game's ticking freezes and a finger points at the first spell button until a cast from it works.
/// Elsewhere it only hides its overlay.
/// </summary>
public sealed class TutorialManager : Behaviour
{
    /// <summary>Seconds of run time before the prompt.</summary>
    public const float PromptDelay = 5f;

    public ActiveData? active;
    public Template? finger;
    public GameObject? uiBGOverlay;
    public GameObject? uiSpellsPnl;
    public ISpellButton? btn;
    public GameObject? _temp;
    public FPSUpdate? fPSUpdate;

    /// <summary>The finger is on the button and ticking is frozen.</summary>
    public bool IsPrompting { get; private set; }

    public void SetOnBtn()
    {
        btn = IRunDisplay.Current?.SpellButton(0);
        uiSpellsPnl?.SetActive(true);
        // Content gives the hero a spell; without one there is nothing to teach.
        if (btn is null)
        {
            return;
        }

        if (finger is not null)
        {
            _temp = World.Instantiate(finger, btn.Transform.Position, System.Numerics.Quaternion.Identity, btn.Transform);
        }

        if (fPSUpdate is not null)
        {
            fPSUpdate.Enabled = false;
        }

        uiBGOverlay?.SetActive(true);
        IsPrompting = true;
        btn.OnPress += killTemp;
    }

    protected override void Awake() => fPSUpdate = GetComponent<FPSUpdate>();

    protected override void Start()
    {
        uiBGOverlay?.SetActive(false);
        if (active?.dungeon is not { Id: 0 })
        {
            return;
        }

        uiSpellsPnl?.SetActive(false);
        Invoke(nameof(SetOnBtn), PromptDelay);
    }

    protected override void OnDestroy()
    {
        if (btn is not null)
        {
            btn.OnPress -= killTemp;
        }
    }

    /// <summary>The first cast from the button: the finger and the overlay go, and the game ticks again.</summary>
#pragma warning disable IDE1006 // The tutorial's own name for it.
    private void killTemp()
#pragma warning restore IDE1006
    {
        World.Destroy(_temp);
        _temp = null;
        if (btn is not null)
        {
            btn.OnPress -= killTemp;
        }

        uiBGOverlay?.SetActive(false);
        IsPrompting = false;
        if (fPSUpdate is not null)
        {
            fPSUpdate.Enabled = true;
        }
    }
}
