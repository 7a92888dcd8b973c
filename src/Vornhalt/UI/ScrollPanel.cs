using System.Numerics;
using Vornhalt.Economy;
using Vornhalt.Engine;
using Vornhalt.State;

namespace Vornhalt.Lobby
{
    /// <summary>The lists the lobby's menu buttons open; each name is also its panel's pool name.</summary>
    public enum ScrollPanelType
    {
        TrainingScrollPanel = 0, UpgradeScrollPanel = 1, PresentScrollPanel = 3, QuestScrollPanel = 4, InfoScrollPanel = 5, MedalScrollPanel = 6,
    }
}

namespace Vornhalt.UI
{
    using Vornhalt.Lobby;

    /// <summary>One row's identity: which list and which index within it.</summary>
    public sealed class ScrollItemData
    {
        public ScrollPanelType scrollPanelType;
        public int index;

        public ScrollItemData(ScrollPanelType scrollPanelType, int index)
        {
            this.scrollPanelType = scrollPanelType;
            this.index = index;
        }
    }

    /// <summary>The rows a list shows now, in display order.</summary>
    public sealed class ScrollData
    {
        public readonly List<ScrollItemData> scrollItemList = new();

        internal static ScrollData Range(ScrollPanelType type, int count)
        {
            var data = new ScrollData();
            for (int i = 0; i < count; i++) data.scrollItemList.Add(new ScrollItemData(type, i));
            return data;
        }
    }

    /// <summary>
    /// Base of the lobby's list panels: a panel only decides which rows it has. Its rows are built again from the
    /// game state every time it is shown, so they never show a stale level or price.
    /// </summary>
    public class ScrollPanel : Component
    {
        public ScrollPanelType scrollPanelType;
        public ScrollItemSetter? scrollItemSetter;

        public virtual ScrollData CreateScrollData() => new();

        public void SpawnItems(ScrollData data) => scrollItemSetter?.SpawnItems(data);

        public void DespawnItems() => scrollItemSetter?.DespawnItems();

        public void RefreshItems()
        {
            DespawnItems();
            SpawnItems(CreateScrollData());
        }

        /// <summary>
        /// After a purchase: when the rows to show are no longer those shown (Boot Camp at 7 opens the NCO academy),
        /// the list shows the new set where it stands.
        /// </summary>
        public void RefreshItemsIfChanged()
        {
            if (scrollItemSetter is not { } setter) return;
            var data = CreateScrollData();
            var shown = setter.rows;
            bool same = shown.Count == data.scrollItemList.Count;
            for (int i = 0; same && i < shown.Count; i++)
                same = shown[i].scrollPanelType == data.scrollItemList[i].scrollPanelType && shown[i].index == data.scrollItemList[i].index;
            if (!same) setter.ReplaceItems(data);
        }

        // The first activation comes before the first start, when there is no row container yet.
        protected override void OnEnable() => SpawnItems(CreateScrollData());

        protected override void Start()
        {
            if (RectTransform is { } rt) rt.SizeDelta = Vector2.Zero;
            if (scrollItemSetter is null)
            {
                scrollItemSetter = ScrollItemSetter.Create(Transform);
                SpawnItems(CreateScrollData());
            }
        }

        protected override void OnDisable() => DespawnItems();
    }

    public sealed class TrainingScrollPanel : ScrollPanel
    {
        public const int RowCount = 48;
        public TrainingScrollPanel() => scrollPanelType = ScrollPanelType.TrainingScrollPanel;
        public override ScrollData CreateScrollData() => ScrollData.Range(scrollPanelType, RowCount);
    }

    public sealed class UpgradeScrollPanel : ScrollPanel
    {
        /// <summary>The display order of the upgrades.</summary>
        public static readonly int[] showIndex = [0, 1, 18, 15, 4, 5, 16, 17, 24, 22, 19, 20, 21, 23, 2, 3, 6, 7, 8, 11, 9, 10, 12, 13, 14, 25];

        public UpgradeScrollPanel() => scrollPanelType = ScrollPanelType.UpgradeScrollPanel;

        public override ScrollData CreateScrollData()
        {
            var data = new ScrollData();
            foreach (int i in showIndex)
                if (IsShown(i)) data.scrollItemList.Add(new ScrollItemData(scrollPanelType, i));
            return data;
        }

        /// <summary>Retired upgrades never show; academies and lucky boxes wait for what unlocks them.</summary>
        public static bool IsShown(int index)
        {
            int Level(UpgradeLevelType t) => (int)t < GameDataManager.upgradeLevels.Length ? GameDataManager.upgradeLevels[(int)t] : 0;
            switch ((UpgradeLevelType)index)
            {
                case UpgradeLevelType.RemoveAdsTempLevel or UpgradeLevelType.OACLevel or UpgradeLevelType.CSCLevel or UpgradeLevelType.BattalionCommander:
                    return false;
                case UpgradeLevelType.NCOAcademyLevel: return Level(UpgradeLevelType.BootCampLevel) >= 7;
                case UpgradeLevelType.OfficerAcademyLevel: return Level(UpgradeLevelType.NCOAcademyLevel) >= 7;
            }
            int highest = GameUtils.GetHighestRank();
            return (UpgradeLevelType)index switch
            {
                UpgradeLevelType.LuckyBoxStep1 => highest >= 12,
                UpgradeLevelType.LuckyBoxStep2 => highest >= 18,
                UpgradeLevelType.LuckyBoxStep3 => highest >= 24,
                UpgradeLevelType.LuckyBoxStep4 => highest >= 30,
                _ => true,
            };
        }
    }

    public sealed class MedalScrollPanel : ScrollPanel
    {
        public const int RowCount = 25;
        public MedalScrollPanel() => scrollPanelType = ScrollPanelType.MedalScrollPanel;
        public override ScrollData CreateScrollData() => ScrollData.Range(scrollPanelType, RowCount);
    }

    public sealed class QuestScrollPanel : ScrollPanel
    {
        public QuestScrollPanel() => scrollPanelType = ScrollPanelType.QuestScrollPanel;
        public override ScrollData CreateScrollData() => ScrollData.Range(scrollPanelType, (int)QuestType.MAX);
    }

    public sealed class PresentScrollPanel : ScrollPanel
    {
        public PresentScrollPanel() => scrollPanelType = ScrollPanelType.PresentScrollPanel;
        public override ScrollData CreateScrollData() => ScrollData.Range(scrollPanelType, (int)PresentType.MAX);
    }

    public sealed class InfoScrollPanel : ScrollPanel
    {
        public InfoScrollPanel() => scrollPanelType = ScrollPanelType.InfoScrollPanel;
        public override ScrollData CreateScrollData() => ScrollData.Range(scrollPanelType, (int)InfoType.MAX);
    }
}
