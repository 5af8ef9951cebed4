using System.Globalization;
using Vantiro.Engine;
using Vantiro.Engine.Audio;
using Vantiro.Engine.UI;

namespace BallBlaster;

/// <summary>
/// The upgrade screen: stored coins buy stored fire-speed and fire-power values, one tab each. Play does not read
/// these values; the screen says so.
/// </summary>
public class UpgradeManager : Component
{
    public SceneObject? _speedTabObject, _powerTabObject;

    /// <summary>The marks under the tabs' names, shown on the open one (the tint alone would tell it by colour only).</summary>
    public Image? _speedTabMark, _powerTabMark;
    public Text? _coinsCountText, _tabNameText, _currentUpgradeValue, _upgradePriceText;
    public int _shootSpeedPrice = 50;
    public int _shootPowerPrice = 100;
    public float _increaseSpeedValue = 0.0005f;
    public int _increasePowerValue = 1;
    public AudioSource? _audioSource;
    public AudioClip? _upgradeClip, _chooseTabClip;
    public bool _isSpeedTabActive, _isPowerTabActive;

    /// <summary>Tints of the open and the closed tab.</summary>
    public Color ActiveTabColor = Color.White, InactiveTabColor = new(0.55f, 0.58f, 0.66f);

    protected override void OnStart() => ActiveSpeedTab();

    // The back key closes the screen (it is open only before a round starts, when back does nothing else).
    protected override void OnUpdate()
    {
        if (Input.BackPressed) Object.SetActive(false);
    }

    protected override void OnEnable()
    {
        // Both flags are false until OnStart opens the speed tab, so there is nothing to refresh
        // before that. On later openings this picks up coins and values changed while the screen
        // was closed.
        if (_isSpeedTabActive || _isPowerTabActive) RefreshTexts();
    }

    public void ActiveSpeedTab()
    {
        Play(_chooseTabClip);
        _powerTabObject?.Transform.SetAsFirstSibling();
        _isSpeedTabActive = true;
        _isPowerTabActive = false;
        // Tint reads the flags, so they have to be set before this call; the same goes for
        // RefreshTexts.
        Tint();
        if (_tabNameText != null) _tabNameText.Value = "Fire speed";
        if (_upgradePriceText != null) _upgradePriceText.Value = _shootSpeedPrice.ToString(CultureInfo.InvariantCulture);
        RefreshTexts();
    }

    public void ActivePowerTab()
    {
        Play(_chooseTabClip);
        _speedTabObject?.Transform.SetAsFirstSibling();
        _isPowerTabActive = true;
        _isSpeedTabActive = false;
        Tint();
        if (_tabNameText != null) _tabNameText.Value = "Fire power";
        if (_upgradePriceText != null) _upgradePriceText.Value = _shootPowerPrice.ToString(CultureInfo.InvariantCulture);
        RefreshTexts();
    }

    public void UdgradeAbility()
    {
        var coins = Data.GetCoinsCount();
        if (_isSpeedTabActive && coins >= _shootSpeedPrice)
        {
            Play(_upgradeClip);
            Data.SetUpgrade(coins - _shootSpeedPrice, speed: Data.GetShootSpeed() - _increaseSpeedValue);
            RefreshTexts();
        }
        else if (_isPowerTabActive && coins >= _shootPowerPrice)
        {
            // At the largest value another step would wrap negative: nothing is bought.
            var power = Data.GetShootPower();
            if (power > int.MaxValue - _increasePowerValue) return;
            Play(_upgradeClip);
            Data.SetUpgrade(coins - _shootPowerPrice, power: power + _increasePowerValue);
            RefreshTexts();
        }
    }

    private void RefreshTexts()
    {
        // Four decimals keep a single 0.0005 s speed step visible, as in 0.0695s; power shows as
        // 2p.
        if (_currentUpgradeValue != null)
            _currentUpgradeValue.Value = _isSpeedTabActive
                ? string.Format(CultureInfo.InvariantCulture, "{0:0.0000}s", Data.GetShootSpeed())
                : Data.GetShootPower().ToString(CultureInfo.InvariantCulture) + "p";
        if (_coinsCountText != null) _coinsCountText.Value = NumberFormatter.ToKMB(Data.GetCoinsCount());
    }

    private void Tint()
    {
        if (_speedTabObject?.GetComponent<Image>() is { } speed) speed.Color = _isSpeedTabActive ? ActiveTabColor : InactiveTabColor;
        if (_powerTabObject?.GetComponent<Image>() is { } power) power.Color = _isPowerTabActive ? ActiveTabColor : InactiveTabColor;
        if (_speedTabMark != null) _speedTabMark.Enabled = _isSpeedTabActive;
        if (_powerTabMark != null) _powerTabMark.Enabled = _isPowerTabActive;
    }

    private void Play(AudioClip? clip)
    {
        if (_audioSource != null && clip != null) _audioSource.PlayOneShot(clip);
    }
}
