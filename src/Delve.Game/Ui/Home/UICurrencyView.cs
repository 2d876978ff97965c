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
    private float baseSize;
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

    protected override void Start() => UpdateAmount(data.Currency(currencyType));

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
