/*
 * Puts the player's stored property record behind methods that keep its side effects together. A
 * change goes into the PlayerPropModel first, then to listeners through static events or to live
 * objects such as the skill objects and hero stats, and SaveLocal is called to store it. Payments
 * are checked against the current balance before anything is taken, and skill limits and prices
 * come from the tables in GameConfig. The run counters are fields of the manager itself, apart
 * from the record, and last until ResetCurrentCoin.
 */
using Kovra.Analytics;
using Kovra.Data;
using Kovra.Defines;
using Kovra.Engine;
using Kovra.Localization;
using Kovra.PlayerDatas.Models;
using Kovra.Quest;
using Kovra.Utils;

namespace Kovra.PlayerDatas
{
    /// <summary>
    /// The property record's manager: gold and gems (the only ways they change), the run counters, the five
    /// skills with their advert counters, the progress switches, the hero skin, the display name and the language.
    /// </summary>
    public class PlayerProp : PlayerModelBase
    {
        /// <summary>
        /// Read once because Enum.GetValues builds a new array on each call. A new enum member
        /// joins the all-skills checks and SkillPack6 by itself, but still needs its own case in
        /// UpdateSkill.
        /// </summary>
        private static readonly SkillUpgradeType[] Skills = Enum.GetValues<SkillUpgradeType>();

        private readonly PlayerPropModel _playerPropModel;
        /// <summary>
        /// Gold earned outside the shop since the last reset, with the boosted part included;
        /// boostCoin holds just that extra part.
        /// </summary>
        private int allCoin;
        private int boostCoin;
        private int allGem;
        public bool Z1Start;

        /// <summary>
        /// Raised by LockFeature as well as UnlockFeature and carries no state, so a handler has to
        /// ask IsUnlockFeature which of the two happened.
        /// </summary>
        public static event Action<UnlockFeature>? OnUnlockFeature;
        /// <summary>
        /// Covers gold as well as gems, despite the name.
        /// </summary>
        public static event Action? OnGemChange;
        public static event Action<PlayerSkin>? OnChangeSkin;

        static PlayerProp()
        {
            // Static events outlive the objects that subscribe to them. Clearing them here keeps
            // handlers of an earlier host from being called, so listeners must subscribe again
            // after this callback has run.
            GameHost.OnHostCreated(_ => { OnUnlockFeature = null; OnGemChange = null; OnChangeSkin = null; });
        }

        public PlayerProp() { _playerPropModel = new PlayerPropModel(); }

        public override BaseModel Model => _playerPropModel;

        public int Gold => _playerPropModel.Gold;
        public int Gem => _playerPropModel.Gem;
        public int AllCoin => allCoin;
        public int AllGem => allGem;
        public int BoostCoin => boostCoin;

        public PlayerPropData ExportData() => _playerPropModel.ExportData();

        /// <summary>
        /// RaiseGemChange goes along as the callback, so that listeners can redraw gold and gems
        /// from the loaded amounts.
        /// </summary>
        public override Task Load() => LoadModel(_playerPropModel, RaiseGemChange);
        public override void SaveLocal() => StartSave(_playerPropModel);
        public override void SaveLocalDirty() => SaveWithWindow(_playerPropModel, 2f);

        // ---- currencies ---------------------------------------------------------------------------

        public void AddResource(ResourceType type, int quantity, bool isBuyFromShop, bool canBoost)
        {
            // A negative amount is refused before anything changes or is saved. Zero passes: the
            // balance stays the same, but for gold and gems the event is still raised and the
            // record saved.
            if (quantity < 0)
            {
                Log.Error("Error quantity < 0 " + type);
                return;
            }
            if (type == ResourceType.Gem)
            {
                // The cast to long comes before the addition, because two large ints would wrap to
                // a negative sum before Saturate could bring it back into int range. The other
                // counters follow the same pattern.
                if (!isBuyFromShop) allGem = PlayerPropModel.Saturate((long)allGem + quantity);
                _playerPropModel.AddResource(ResourceType.Gem, quantity);
            }
            else if (type == ResourceType.Gold)
            {
                // Bought gold is neither multiplied nor counted as earned in the run.
                if (isBuyFromShop)
                {
                    _playerPropModel.AddResource(ResourceType.Gold, quantity);
                }
                else
                {
                    int factor = ItemExchangeShopManager.GetBoostCoinValue();
                    // With quantity 100 and factor 3, the model and allCoin each get 300 and
                    // boostCoin gets 100 * (3 - 1) = 200. A factor below 2, or canBoost false,
                    // gives the plain 100 and leaves boostCoin alone.
                    if (factor >= 2 && canBoost)
                    {
                        int boosted = PlayerPropModel.Saturate((long)quantity * factor);
                        _playerPropModel.AddResource(ResourceType.Gold, boosted);
                        allCoin = PlayerPropModel.Saturate((long)allCoin + boosted);
                        boostCoin = PlayerPropModel.Saturate((long)boostCoin + (long)quantity * (factor - 1));
                    }
                    else
                    {
                        allCoin = PlayerPropModel.Saturate((long)allCoin + quantity);
                        _playerPropModel.AddResource(ResourceType.Gold, quantity);
                    }
                }
            }
            if (type == ResourceType.Gem || type == ResourceType.Gold) RaiseGemChange();
            SaveLocal();
        }

        public bool UseResource(ResourceType type, int quantity, string useTaget)
        {
            // Adverts have no balance, so this succeeds before the quantity check, with no event
            // and no save.
            if (type == ResourceType.Ads) return true;
            if (quantity <= 0)
            {
                Log.Error("Wrong quantity");
                return false;
            }
            if (type == ResourceType.Gold)
            {
                // The balance is compared before the model is touched, so a refused payment
                // changes nothing and the caller can rely on the returned false.
                if (Gold < quantity) { Log.Error("Wrong number of Gold"); return false; }
                _playerPropModel.UseGold(quantity, useTaget);
            }
            else if (type == ResourceType.Gem)
            {
                if (Gem < quantity) { Log.Error("Wrong number of Gem"); return false; }
                _playerPropModel.UseGem(quantity, useTaget);
            }
            RaiseGemChange();
            SaveLocal();
            return true;
        }

        public bool UseGold(int number, string useTaget)
        {
            // Refuses without logging, unlike UseResource, so a caller may simply try the payment
            // and act on the result.
            if (number <= 0 || Gold < number) return false;
            _playerPropModel.UseGold(number, useTaget);
            RaiseGemChange();
            SaveLocal();
            return true;
        }

        /// <summary>Developer panel: sets an amount exactly, reported to nobody.</summary>
        public void SetResource(ResourceType type, int quantity)
        {
            _playerPropModel.SetResource(type, quantity);
            RaiseGemChange();
            SaveLocal();
        }

        /// <summary>
        /// Starts the run counters afresh. The stored gold and gems stay as they are, so no event
        /// or save is needed.
        /// </summary>
        public void ResetCurrentCoin()
        {
            allGem = 0;
            allCoin = 0;
            boostCoin = 0;
        }

        private static void RaiseGemChange()
        {
            var handlers = OnGemChange;
            if (handlers is null) return;
            // Handlers are called one by one so that an exception in one is logged and neither
            // skips the others nor stops the caller, which often has its save still to do. The
            // list is fixed when it is read, so a handler may unsubscribe during the call.
            foreach (Action h in handlers.GetInvocationList())
            {
                try { h(); } catch (Exception e) { Log.Exception(e, null); }
            }
        }

        // ---- skills -------------------------------------------------------------------------------

        /// <summary>The level rows of a skill's table; their number is the skill's maximum level.</summary>
        private static List<SkillLevelConfig>? Rows(SkillUpgradeType type)
        {
            // Null when the configuration, the skill's entry or its rows are missing; callers must
            // allow for that.
            var config = GameConfig.Instance?.skillConfig;
            return config is not null && config.TryGetValue(type, out var skill) ? skill?.SkillLevelConfigs : null;
        }

        /// <summary>
        /// Without a table the maximum is 0, so IsMaxSkill is then true even for a skill at level
        /// 0.
        /// </summary>
        private static int MaxLevel(SkillUpgradeType type) => Rows(type)?.Count ?? 0;

        public int GetCurrentSkill(SkillUpgradeType type) =>
            _playerPropModel.DictSkill.TryGetValue(type, out var level) ? level : 0;

        public int GetTotalSkill()
        {
            int total = 0;
            foreach (var kv in _playerPropModel.DictSkill) total += kv.Value;
            return total;
        }

        public bool IsMaxSkill(SkillUpgradeType type) => GetCurrentSkill(type) >= MaxLevel(type);

        public bool IsMaxAllSkill()
        {
            foreach (var s in Skills)
                if (GetCurrentSkill(s) < MaxLevel(s)) return false;
            return true;
        }

        /// <summary>
        /// -1 means that no counter was ever stored, which keeps it apart from a stored 0.
        /// </summary>
        public int GetCurrentAds(SkillUpgradeType type) =>
            _playerPropModel.DictSkillCurrentAds.TryGetValue(type, out var ads) ? ads : -1;

        public void SetCurrentAds(SkillUpgradeType type, int quantity)
        {
            _playerPropModel.DictSkillCurrentAds[type] = quantity;
            SaveLocal();
        }

        /// <summary>The upgrade paid with adverts.</summary>
        public void UpgradeSkill(SkillUpgradeType skillType)
        {
            // Neither the advert counter nor the maximum level is checked on this path, so the
            // caller settles both beforehand. The level must be stepped before UpdateSkill, which
            // reads it back from the model.
            StepSkillLevel(skillType);
            SaveLocal();
            UpdateSkill(skillType);
        }

        /// <summary>The upgrade paid with gold or gems.</summary>
        public void UpgradeSkill(SkillUpgradeType skillType, ResourceType resouceType, int quantity)
        {
            if (quantity <= 0) return;
            if (resouceType == ResourceType.Gold)
            {
                // Payment comes before the level step, so returning here leaves both balance and
                // level untouched.
                if (Gold < quantity) { Log.Error("Wrong number of Gold"); return; }
                _playerPropModel.UseGold(quantity, "Update Skill :" + skillType);
            }
            else if (resouceType == ResourceType.Gem)
            {
                if (Gem < quantity) { Log.Error("Wrong number of Gem"); return; }
                _playerPropModel.UseGem(quantity, "Update Skill :" + skillType);
            }
            StepSkillLevel(skillType);
            UpdateSkill(skillType);
            SaveLocal();
            RaiseGemChange();
            // The pack and achievement checks come last, when the new level and balance are
            // already in the model.
            IAPManager.Instance?.CheckPack(IAPType.SkillPack6, true);
            AchievementManager.Instance?.ReachMaxSkillLevelCheck();
        }

        private void StepSkillLevel(SkillUpgradeType skillType)
        {
            int level = GetCurrentSkill(skillType) + 1;
            _playerPropModel.DictSkill[skillType] = level;
            var rows = Rows(skillType);
            // rows[i] describes the step from level i to i + 1. Going from 2 to 3 in a table of
            // five therefore loads rows[3].Ads, the adverts for the step to 4. On reaching 5 there
            // is no further row, and the old counter stays.
            if (rows is not null && level < rows.Count) _playerPropModel.DictSkillCurrentAds[skillType] = rows[level].Ads;
        }

        /// <summary>Pushes the stored level into the hub's skill object and rebuilds the hero's stats.</summary>
        public void UpdateSkill(SkillUpgradeType type)
        {
            // Without a hub the skill objects are skipped, while the stored level remains and the
            // stats rebuild is still requested.
            var hub = PlayerData.Instance;
            int level = GetCurrentSkill(type);
            switch (type)
            {
                case SkillUpgradeType.Intonjutsu: hub?.IntonjutsuSkill?.Init(level); break;
                case SkillUpgradeType.Kenjutsu: hub?.KenjutsuSkill?.Init(level); break;
                case SkillUpgradeType.Critical: hub?.CriticalSkill?.Init(level); break;
                case SkillUpgradeType.Evade: hub?.EvadeSkill?.Init(level); break;
                case SkillUpgradeType.Taijutsu: hub?.TaijutsuSkill?.Init(level); break;
                default: Log.Error("miss key " + type); break;
            }
            MainStats.Instance?.Init(true);
        }

        public void BuyPackUpgradeSkill(IAPType type)
        {
            switch (type)
            {
                case IAPType.SkillPack1: RaiseToMax(SkillUpgradeType.Kenjutsu); break;
                case IAPType.SkillPack2: RaiseToMax(SkillUpgradeType.Intonjutsu); break;
                case IAPType.SkillPack3: RaiseToMax(SkillUpgradeType.Evade); break;
                case IAPType.SkillPack4: RaiseToMax(SkillUpgradeType.Critical); break;
                case IAPType.SkillPack5: RaiseToMax(SkillUpgradeType.Taijutsu); break;
                case IAPType.SkillPack6: foreach (var s in Skills) RaiseToMax(s); break;
            }
            // RaiseToMax does not save, so this one call covers a single skill as well as the
            // whole set.
            SaveLocal();
        }

        private void RaiseToMax(SkillUpgradeType type)
        {
            _playerPropModel.DictSkill[type] = MaxLevel(type);
            UpdateSkill(type);
        }

        public int GetGemReturnOnSkillsHaveBeenUpgraded()
        {
            int gems = 0;
            foreach (var kv in _playerPropModel.DictSkill)
            {
                var rows = Rows(kv.Key);
                if (rows is null) continue;
                // A skill at level 3 adds the gem prices of rows 0, 1 and 2, however those levels
                // were paid for. The second condition stops at the table's end when the stored
                // level is higher than its row count.
                for (int i = 0; i < kv.Value && i < rows.Count; i++) gems += rows[i].Gem;
            }
            return gems;
        }

        // ---- progress flags -----------------------------------------------------------------------

        public bool IsUnlockFeature(UnlockFeature feature)
        {
            // The enum needs its namespace here because inside this class the bare name means the
            // UnlockFeature method.
            if (feature == Defines.UnlockFeature.None) return false;
            // A stored flag wins over the default below, including a false written by LockFeature.
            if (_playerPropModel.DictUnlockFeature.TryGetValue(feature, out var on)) return on;
            int n = (int)feature;
            // Features numbered 1051 to 1099 are on until locked: with nothing stored, 1060 gives
            // true and 1050 gives false.
            return n >= 1051 && n <= 1099;
        }

        public void UnlockFeature(UnlockFeature feature)
        {
            var flags = _playerPropModel.DictUnlockFeature;
            // Only a stored true ends the call. A feature that is on by default still gets its
            // flag written and its event raised the first time.
            if (flags.TryGetValue(feature, out var on) && on) return;
            flags[feature] = true;
            int n = (int)feature;
            // Both map numbers are offsets within the enum: BossZ1 gives map 1 and Zone2 gives map
            // 2, each following value one more. The members of each range must therefore stay
            // consecutive and in order. The map is opened before the event, so handlers already
            // find it unlocked.
            if (feature >= Defines.UnlockFeature.BossZ1 && feature <= Defines.UnlockFeature.BossZ5)
                PlayerData.PlayerMapInfo.UnlockMap(new MapInfo((MapType)(n - (int)Defines.UnlockFeature.BossZ1 + 1), 99));
            else if (feature >= Defines.UnlockFeature.Zone2 && feature <= Defines.UnlockFeature.Zone5)
                PlayerData.PlayerMapInfo.UnlockMap(new MapInfo((MapType)(n - (int)Defines.UnlockFeature.Zone2 + 2), 1));
            RaiseUnlock(feature);
            SaveLocal();
        }

        public void LockFeature(UnlockFeature feature)
        {
            var flags = _playerPropModel.DictUnlockFeature;
            // A missing entry is not treated as locked, because a false must be stored to switch
            // off a feature that is on by default. Maps opened by UnlockFeature are not closed
            // here.
            if (flags.TryGetValue(feature, out var on) && !on) return;
            flags[feature] = false;
            RaiseUnlock(feature);
            SaveLocal();
        }

        private static void RaiseUnlock(UnlockFeature feature)
        {
            var handlers = OnUnlockFeature;
            if (handlers is null) return;
            foreach (Action<UnlockFeature> h in handlers.GetInvocationList())
            {
                try { h(feature); } catch (Exception e) { Log.Exception(e, null); }
            }
        }

        // ---- skin, name, language -----------------------------------------------------------------

        public PlayerSkin PlayerSkin => _playerPropModel.PlayerSkin;

        public void ChangeSkin(PlayerSkin skinType)
        {
            // Stored first, so that handlers and UpdateSkin can read the new skin from PlayerSkin.
            // Choosing the current skin again still notifies and saves.
            _playerPropModel.PlayerSkin = skinType;
            var handlers = OnChangeSkin;
            if (handlers is not null)
            {
                foreach (Action<PlayerSkin> h in handlers.GetInvocationList())
                {
                    try { h(skinType); } catch (Exception e) { Log.Exception(e, null); }
                }
            }
            // The full name is needed because a plain Player would mean the Kovra.Player
            // namespace. Before a hero exists the call is skipped and only the stored choice
            // counts.
            Kovra.Player.Player.Instance?.UpdateSkin();
            SaveLocal();
        }

        public string? DisplayName => _playerPropModel.PlayerName;

        public void UpdatePlayerName(string playerName)
        {
            _playerPropModel.PlayerName = playerName;
            SaveLocal();
        }

        public LanguageCode LanguageType => _playerPropModel.LanguageType;

        public void SetLanguageCode(LanguageCode languageCode)
        {
            // Only stores the choice; no event announces a language change from here.
            _playerPropModel.LanguageType = languageCode;
            SaveLocal();
        }

        /// <summary>
        /// Kept apart from the feature flags: no event is raised, so interested code has to read
        /// the model's value itself.
        /// </summary>
        public void SetCanCollectOre(bool canCollect)
        {
            _playerPropModel.CanCollectOre = canCollect;
            SaveLocal();
        }

        public void SetCanCollectPoison(bool canCollect)
        {
            _playerPropModel.CanCollectPoison = canCollect;
            SaveLocal();
        }
    }
}
