using Vornhalt.Economy;
using Vornhalt.Engine;
using Vornhalt.State;
using Vornhalt.UI;

namespace Vornhalt.Lobby;

/// <summary>
/// One academy's switch: its school picture, full when this academy decides the rank of recruits. The same widget
/// serves the lobby's row and the academy popup, each in its own group.
/// </summary>
public abstract class AcademyBuff(AcademyToggleStateType state, int step, UpgradeLevelType levelType, string onKey, string offKey) : ButtonBase
{
    public Image progress = null!, image = null!;
    public AcademyToggle academyToggle = null!;

    public AcademyToggleStateType State => state;
    /// <summary>1 for the boot camp, 2 for the NCO academy, 3 for the military academy (picture and title names).</summary>
    public int Step => step;

    public int Level => GameDataManager.upgradeLevels[(int)levelType];
    public bool IsBuilt => Level > 1;

    protected override void Start() => Refresh();

    public void Refresh() =>
        image.Sprite = SpriteManager.Instance!.CheckAndLoadSprite(GameUtils.GetSchoolImageName(step, Math.Max(1, Level - 1)));

    public void Fill() => SetOn(true);
    public void UnFill() => SetOn(false);

    private void SetOn(bool on)
    {
        progress.FillAmount = on ? 1 : 0;
        // A school that trains nobody is drawn dim, so the one at work stands out in the row.
        image.Color = on ? Color.white : new Color(0.55f, 0.55f, 0.55f, 1);
    }

    public override void OnClick()
    {
        if (!IsBuilt) return;
        var fx = EffectManager.Instance!;
        if (GameDataManager.academyToggleState == state)
        {
            GameDataManager.academyToggleState = AcademyToggleStateType.AllTurnOff;
            fx.ShowTextEffect(Texts.Get(offKey), Color.red, 0.7f);
        }
        else
        {
            GameDataManager.academyToggleState = state;
            fx.ShowTextEffect(Texts.Get(onKey), Color.green, 0.7f);
        }
        academyToggle.Refresh();
        academyToggle.onSwitched?.Invoke();
    }
}

public sealed class BootCampBuff() : AcademyBuff(AcademyToggleStateType.BootCamp, 1, UpgradeLevelType.BootCampLevel, "BOOT_CAMP_ON", "BOOT_CAMP_OFF");

public sealed class NCOAcademyBuff() : AcademyBuff(AcademyToggleStateType.NCO, 2, UpgradeLevelType.NCOAcademyLevel, "NCO_ACADEMY_ON", "NCO_ACADEMY_OFF");

public sealed class MilitaryAcademyBuff() : AcademyBuff(AcademyToggleStateType.Military, 3, UpgradeLevelType.OfficerAcademyLevel, "ACADEMY_ON", "ACADEMY_OFF");

/// <summary>The three academy switches of one place (the lobby's row or the academy popup).</summary>
public sealed class AcademyToggle : Component
{
    public BootCampBuff bootCampBuff = null!;
    public NCOAcademyBuff ncoAcademyBuff = null!;
    public MilitaryAcademyBuff militaryAcademyBuff = null!;
    /// <summary>Runs after a switch of this group, so the place that holds it can redraw what depends on it.</summary>
    public Action? onSwitched;

    public IEnumerable<AcademyBuff> Buffs => [bootCampBuff, ncoAcademyBuff, militaryAcademyBuff];

    public void Refresh()
    {
        foreach (var buff in Buffs)
        {
            buff.SceneObject.SetActive(buff.IsBuilt);
            if (GameDataManager.academyToggleState == buff.State) buff.Fill();
            else buff.UnFill();
        }
    }

    public void RefreshImages()
    {
        foreach (var buff in Buffs) buff.Refresh();
    }
}

/// <summary>Opens the academy popup.</summary>
public sealed class AcademyLobbyButton : ButtonBase
{
    public override void OnClick() => PopupManager.Instance!.ShowPopup(PopupType.AcademyBuffPopup);
}

/// <summary>A buff whose cooldown fills its dial; when the dial is full the buff popup pays out.</summary>
public abstract class CooldownBuff : ButtonBase
{
    public Image progress = null!;
    /// <summary>The time left, or the ready text; not every layout has one.</summary>
    public Label? timeText;

    private readonly ShownSeconds shown = new();

    public abstract TimeType Timer { get; }
    public abstract CommonBuffType BuffType { get; }

    protected override void Update() => RefreshProgress();

    public void RefreshProgress()
    {
        if (AdManager.Instance is not { } ads) return;
        float gap = CommonBuffPopup.Cooldown(BuffType);
        float remaining = ads.GetRemainTimeSecFloat(Timer);
        progress.FillAmount = gap > 0 ? Math.Clamp((gap - remaining) / gap, 0, 1) : 1;
        int s = CommonBuffPopup.WholeSeconds(remaining);
        if (timeText is not null && shown.Changed(s)) timeText.Text = CommonBuffPopup.TimeLeftText(s, compact: true);
    }

    public override void OnClick()
    {
        if (PopupManager.Instance!.ShowPopup(PopupType.CommonBuffPopup) is CommonBuffPopup popup) popup.SetType(BuffType);
    }
}

public sealed class MobilizationOrderBuff : CooldownBuff
{
    public Image iconImage = null!;
    public override TimeType Timer => TimeType.MobilizationCoolTime;
    public override CommonBuffType BuffType => CommonBuffType.Mobilization;

    protected override void Start() => RefreshIconImage();

    public void RefreshIconImage() => iconImage.Sprite = MobilizationIcon();

    public static Sprite? MobilizationIcon()
    {
        var s = SpriteManager.Instance!;
        return GameDataManager.generalMobilizationOn ? s.generalMobilizationIcon : s.mobilizationIcon;
    }
}

public sealed class SupplyLiftBuff : CooldownBuff
{
    public override TimeType Timer => TimeType.Airdrop;
    public override CommonBuffType BuffType => CommonBuffType.JewelLuckyBox;
}

public sealed class GoldLuckyBoxBuff : CooldownBuff
{
    public override TimeType Timer => TimeType.GoldLuckyBox;
    public override CommonBuffType BuffType => CommonBuffType.CoinLuckyBox;
}
