using Delve.Engine;
using Delve.Engine.Animation;
using Delve.Engine.Ui;
using Delve.Game.Core;
using Delve.Game.Progress;

namespace Delve.Game.Ui.Home;

/// <summary>One amount of the account, counting to each new value in a fixed number of physics steps.</summary>
public sealed class UICurrencyView : Behaviour
{
    /// <summary>The float curve of the counter's clip that swells its number.</summary>
    public const string SizeCurve = "Size";

    public AccountData data = new();
    public eCurrencyType currencyType;
    public float steps = 20f;
    public Label? tmpAmount;
    public int target;
    public float value;
    public float speed;
    public ClipPlayer? anim;

    /// <summary>Beside the amount: "+N" for the coins the last run brought, shown while they count in.</summary>
    public Label? tmpGain;

    /// <summary>Real seconds the gain stays after the count.</summary>
    public float gainTime = 2.5f;
    private float baseSize;
    private float gainShownAt = float.NegativeInfinity;
    private int shown = int.MinValue;

    protected override void Awake()
    {
        anim ??= GetComponent<ClipPlayer>();
        baseSize = tmpAmount?.FontSize ?? 0f;
        switch (currencyType)
        {
            case eCurrencyType.Coin:
                data.OnCoinChanged += UpdateAmount;
                break;
            case eCurrencyType.Gem:
                data.OnGemsChanged += UpdateAmount;
                break;
            case eCurrencyType.InGameCoin:
                data.OnGameCoinChanged += UpdateAmount;
                break;
            default:
                break;
        }
    }

    protected override void Start()
    {
        // Coins a run brought count in from what the account held before them, so the player sees them arrive.
        var brought = currencyType == eCurrencyType.Coin ? HomeManager.LastSettlement.Coins : 0;
        if (brought > 0)
        {
            value = data.Currency(currencyType) - brought;
            Show();
            if (tmpGain is not null)
            {
                tmpGain.Text = "+" + Helper.ToKMB(brought);
                tmpGain.GameObject.SetActive(true);
                gainShownAt = World.Time.UnscaledTime;
            }
        }
        else
        {
            tmpGain?.GameObject.SetActive(false);
        }

        UpdateAmount(data.Currency(currencyType));
    }

    protected override void Update()
    {
        if (tmpGain is null || !tmpGain.GameObject.ActiveSelf)
        {
            return;
        }

        // Fades out once the count is done.
        var left = gainTime - (World.Time.UnscaledTime - gainShownAt);
        tmpGain.Alpha = Math.Clamp(left / 0.5f, 0f, 1f);
        if (left <= 0f)
        {
            tmpGain.GameObject.SetActive(false);
        }
    }

    protected override void FixedUpdate()
    {
        value += speed;
        if ((speed > 0f && value >= target) || (speed < 0f && value <= target))
        {
            value = target;
            Enabled = false;
            if (tmpAmount is not null)
            {
                tmpAmount.FontSize = baseSize;
                Show();
            }

            return;
        }

        if (tmpAmount is not null)
        {
            Show();
            Pulse();
        }
    }

    /// <summary>A new text only when the whole number shown changes: a slow count makes no garbage between.</summary>
    private void Show()
    {
        var rounded = Options.RoundToInt(value);
        if (rounded != shown && tmpAmount is not null)
        {
            shown = rounded;
            tmpAmount.Text = Helper.ToKMB(rounded);
        }
    }

    private void Pulse()
    {
        if (tmpAmount is null || anim is null)
        {
            return;
        }

        // A clip without the curve reads 0: the number keeps its size.
        var scale = anim.IsPlaying ? anim.GetCurveValue(SizeCurve) : 0f;
        tmpAmount.FontSize = baseSize * (scale > 0f ? scale : 1f);
    }

    protected override void OnDestroy()
    {
        data.OnCoinChanged -= UpdateAmount;
        data.OnGemsChanged -= UpdateAmount;
        data.OnGameCoinChanged -= UpdateAmount;
    }

    private void UpdateAmount(int amount)
    {
        target = amount;
        speed = (amount - value) / steps;
        anim?.Play();
        Enabled = speed != 0f;
    }
}
