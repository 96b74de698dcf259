/*
 * Turns game events into progress on levelled achievement entries and pays for the levels a player
 * claims. Init loads the entries from the player's record, or expands the authored goals on a
 * first start, and must run before events can count. An event finds its entry through FirstKey,
 * changes the value by AddAchieRequire or SetAchieRequire, and AfterValueChange then recomputes
 * Progress and saves. GetReward checks for room, moves the entry on through UpdateLvlAchie, pays,
 * and calls Finish once the reward popup closes. These steps share DictAchieInfo, where a Progress
 * of 1 means claimable and -1 means finished.
 */
using Kovra.Data;
using Kovra.Defines;
using Kovra.Engine;
using Kovra.PlayerDatas;
using Kovra.PlayerDatas.Models;
using Kovra.Utils;
using static GameDefine;
using CT = Kovra.Quest.Achievement.ChallengeType;

namespace Kovra.Quest
{
    /// <summary>
    /// The achievement engine: authored, levelled goals expanded into entries (one per target for the per-target
    /// kinds), fed by counters from all over the game, claimed level by level for their rewards. The kill entries
    /// are also the game's book of defeated enemies.
    /// </summary>
    public class AchievementManager : ManualSingletonMono<AchievementManager>
    {
        public const string ConfigName = "achievements";

        /// <summary>
        /// Keys must run from 0 to Count - 1 without gaps, because FirstKey tries exactly those
        /// numbers.
        /// </summary>
        [NonSerializedField] public Dictionary<int, AchievementData> DictAchieInfo = new();
        [NonSerializedField] public int RP;
        /// <summary>Authored; read from config/achievements.json when not set.</summary>
        public AchievementDataBase? achievementConfig;
        /// <summary>
        /// The number of entries with a Progress of exactly 1, as of the last
        /// AchievementCanClaimCheck.
        /// </summary>
        [NonSerializedField] public int achieCanClaim;
        public event Action? OnLvlUpAchie;

        /// <summary>
        /// Loaded on first use and then kept, so later changes to the config file are not picked up
        /// by this instance.
        /// </summary>
        public AchievementDataBase Config => achievementConfig ??= ConfigFile.Load<AchievementDataBase>(ConfigName);

        // ---- start-up --------------------------------------------------------------------------------

        public void Init()
        {
            // Without a player record nothing is loaded, and the dictionary stays as it was.
            var record = PlayerData.PlayerAchievement;
            if (record is null) return;
            RP = record.RP;
            DictAchieInfo.Clear();
            if (record.DictAchieInfo.Count > 0)
                foreach (var (key, entry) in record.DictAchieInfo) DictAchieInfo[key] = entry;
            else InitDataFisrtTime();
            // Loaded entries may already be claimable, so the count and the notice must be brought
            // up to date here.
            AchievementCanClaimCheck();
        }

        public void InitDataFisrtTime()
        {
            var config = Config;
            // k is the entry key and i the position in the config; they drift apart at the first
            // goal with several targets. If goal 0 has three targets it takes keys 0 to 2, and
            // goal 1 starts at key 3.
            int k = 0;
            for (int i = 0; i < config.m_allAchievements.Count; i++)
            {
                var a = config.m_allAchievements[i];
                // A null goal uses up no key, which keeps the keys free of gaps.
                if (a is null) continue;
                if (Achievement.IsPerTarget(a.challengeType))
                {
                    int n = config.TargetCount(a.challengeType);
                    for (int t = 0; t < n; t++) AddNewAchieDict(k + t, i, 0, t);
                    k += n;
                }
                else AddNewAchieDict(k++, i, 0, 0);
            }
            // The stages' mark is for stage records written before it existed. Achievements that start over because
            // their own record could not be read say nothing of the stages: an opened stage is not a won one.
            if (PlayerData.PlayerAchievement?.Model.StartedOver != true) PlayerData.PlayerMapInfo?.ChangeDaTaOldPlayer();
        }

        /// <summary>
        /// Builds a level 1 entry and puts it in both the dictionary and the player's record. A
        /// goal whose level 1 value cannot be worked out gets the largest possible requirement, and
        /// a failed reward becomes 0, so the entry still exists and the keys stay dense.
        /// </summary>
        public void AddNewAchieDict(int achieKey, int oderInConfig, ulong addValua, int idChallengeTaget)
        {
            var a = Config.m_allAchievements[oderInConfig];
            var entry = new AchievementData
            {
                Id = a.Id,
                CurrentLvl = 1,
                AchieChallenge = a.challengeType,
                CurrentValua = addValua,
                IdChallengeTaget = idChallengeTaget,
                MaxLvl = a.TotalLeval,
                TagetValua = a.RequiredValue(1) ?? ulong.MaxValue,
                RewardValua = a.RewardAmount(1) ?? 0,
                rewardType = FirstRewardKind(a, idChallengeTaget),
                Progress = 0,
            };
            DictAchieInfo[achieKey] = entry;
            PlayerData.PlayerAchievement?.AddAchie(achieKey, entry);
        }

        private RewardType FirstRewardKind(Achievement a, int target)
        {
            // The kinds listed here take their reward from the goal or its target; any other kind
            // marked this way gets None.
            if (a.getRewardCorresponding)
            {
                switch (a.challengeType)
                {
                    // Level 1 pays the reward kind numbered 1; UpdateLvlAchie later sets the
                    // number to the new level in the same way.
                    case CT.ObtainShuriken: return (RewardType)1;
                    // Adds the target's position to the first grease's number, so listGrease must
                    // follow the enum's order from PoisonGrease on for the reward to match the
                    // target.
                    case CT.UseGeas: return (RewardType)((int)InventoryItem.PoisonGrease + target);
                    case CT.KillEnemyWithGease:
                        return FirstWeakness(At(Config.listEnemyNonBoss, target)) is { } element
                            ? (RewardType)(int)KovraUtils.MatchItemIdFromDameType(element)
                            : RewardType.None;
                    default: return RewardType.None;
                }
            }
            if (a.listRewardType.Count == 0) return RewardType.None;
            return a.getRandomRewardInList ? a.listRewardType[GameHost.Current.SideRandom.Next(a.listRewardType.Count)] : a.listRewardType[0];
        }

        /// <summary>The element of the enemy kind's first weakness, from its full record; none when it has no weakness.</summary>
        public static DamageType? FirstWeakness(EnemyType enemy)
        {
            var weaks = EnemyConfigs.ToConfig(GameConfig.Instance?.GetConfigEnemy(enemy))?.Weaks;
            // Weakness numbers sit one below the DamageType numbers, so a first weakness of 0
            // becomes DamageType 1.
            return weaks is { Length: > 0 } ? (DamageType)((int)weaks[0] + 1) : null;
        }

        /// <summary>
        /// A position outside the list gives the type's default value instead of an exception,
        /// which covers entries whose target is no longer in the config.
        /// </summary>
        private static T At<T>(List<T> list, int i) where T : struct => i >= 0 && i < list.Count ? list[i] : default;

        public void AchievementCanClaimCheck()
        {
            int n = 0;
            // The exact comparison works because ProgressOf caps at 1; finished entries, at -1,
            // are left out.
            foreach (var entry in DictAchieInfo.Values) if (entry.Progress == 1) n++;
            achieCanClaim = n;
            if (n > 0) NoticeManager.Instance?.TriggerEvent(Notice.Achievement, 1);
        }

        /// <summary>
        /// Recomputes goals whose value can be read from the player's data. Each check sets the
        /// value rather than adding to it, so calling this repeatedly counts nothing twice.
        /// </summary>
        public void CheckAchieveCount()
        {
            FinishMapCheck();
            FinishZoneCheck();
            CollectFlameCheck();
            OwnShurikensCheck();
            OwnOrihalconShurikensCheck();
            FinishNoHitCheck();
            FinishNoKillCheck();
        }

        // ---- counting --------------------------------------------------------------------------------

        /// <summary>A kill for the achievements; any kill also ends the stage's no-kill record.</summary>
        public void KillEnemy(EnemyType enemyType, bool isBoss, bool deadByFisrtWeak)
        {
            // One kill can feed several entries: the overall count, the count for its class, the
            // one for its own kind and the first-weakness one. A boss outside listEnemyBoss counts
            // as a mini boss. An enemy missing from a target list has index -1, which AddToTarget
            // ignores, while the overall counts still rise.
            Kovra.BossSpawnManager.Instance?.PlayerGetKill();
            CheckAddAchievemt(CT.KillEnemys, 1);
            var config = Config;
            if (!isBoss) AddToTarget(CT.KillNormalEnemy, config.listEnemyNonBoss.IndexOf(enemyType), 1);
            else if (config.listEnemyBoss.Contains(enemyType))
            {
                CheckAddAchievemt(CT.KillBosses, 1);
                AddToTarget(CT.KillBossName, config.listEnemyBoss.IndexOf(enemyType), 1);
            }
            else
            {
                CheckAddAchievemt(CT.KillMiniBosses, 1);
                AddToTarget(CT.KillMiniBossName, config.listEnemyMiniBoss.IndexOf(enemyType), 1);
            }
            if (deadByFisrtWeak) AddToTarget(CT.KillEnemyWithGease, config.listEnemyNonBoss.IndexOf(enemyType), 1);
        }

        public void KillEnemy(EnemyType enemyType, DamageType damageType) { }

        public void UseItem(InventoryItem item, int number)
        {
            // Items of other types count for nothing here, and neither does any item while
            // GameAsset has no instance.
            switch (GameAsset.Instance?.GetInventoryType(item) ?? ItemType.None)
            {
                case ItemType.WeaponType: UseShurikens(number); break;
                case ItemType.Grease: UseGease(item, number); break;
            }
        }

        public void UseGease(InventoryItem _item, int _number) => AddToTarget(CT.UseGeas, Config.listGrease.IndexOf(_item), _number);
        public void UseShurikens(int number) => CheckAddAchievemt(CT.UseShurikens, number);

        public void ObtainShuriken(InventoryItem shuriken)
        {
            // IndexOf gives -1 for a blade outside the list, so a tier of 0 means unknown and is
            // ignored.
            int tier = Config.listShuriken.IndexOf(shuriken) + 1;
            if (tier == 0) return;
            var key = FirstKey(CT.ObtainShuriken, -1);
            // The value only ever rises here: after tier 5, obtaining a tier 3 blade changes
            // nothing.
            if (key >= 0 && DictAchieInfo[key].CurrentValua < (ulong)tier) SetAchieRequire(DictAchieInfo[key].Id, key, tier);
        }

        public void ObtainGold(int number) => CheckAddAchievemt(CT.ObtainGold, number);
        public void ObtainGem(int number) => CheckAddAchievemt(CT.ObitainGem, number);
        public void ConsumeGold(int number) => CheckAddAchievemt(CT.ConsumeGold, number);
        public void ConsumeGem(int number) => CheckAddAchievemt(CT.ConsumeGem, number);
        public void Harvest(int number) => CheckAddAchievemt(CT.HarvestCrops, number);
        public void Mine(int number) => CheckAddAchievemt(CT.MineOres, number);
        public void CraftGrease(InventoryItem item, int number) => AddToTarget(CT.CraftGrease, Config.listGrease.IndexOf(item), number);
        public void CraftShuriken(int number) => CheckAddAchievemt(CT.CraftShuriken, number);
        public void Grow(InventoryItem item, int number) => AddToTarget(CT.GrowCrop, Config.listCropGarden.IndexOf(item), number);
        public void WatchAds() => CheckAddAchievemt(CT.WatchAds, 1);

        public void CollectFlameCheck() => CheckSetAchievemt(CT.CollectFlame, PlayerData.PlayerMapInfo?.TotalStar ?? 0);
        public void FinishNoHitCheck() => CheckSetAchievemt(CT.FinishNoHit, PlayerData.PlayerMapInfo?.TotalMapNoHit ?? 0);
        public void FinishNoKillCheck() => CheckSetAchievemt(CT.FinishNoKill, PlayerData.PlayerMapInfo?.TotalMapNoKill ?? 0);

        /// <summary>Blade slots less one (the default blade's); never below 0.</summary>
        public void OwnShurikensCheck() => CheckSetAchievemt(CT.OwnSetOfShuriken, Math.Max(0, BladeSlots(null) - 1));
        public void OwnOrihalconShurikensCheck() => CheckSetAchievemt(CT.OwnSetOfOrihalconShuriken, BladeSlots(InventoryItem.OrihalconShuriken));

        /// <summary>
        /// Counts slots, not different blades, so two slots holding the same blade count as two.
        /// With null every filled slot counts; otherwise only slots with that item do.
        /// </summary>
        private static int BladeSlots(InventoryItem? only)
        {
            var weapons = PlayerData.Inventory?.ListWeapon;
            if (weapons is null) return 0;
            int n = 0;
            foreach (var slot in weapons)
                if (slot is not null && (only is not { } item || slot.Item == item)) n++;
            return n;
        }

        public void ReachMaxSkillLevelCheck()
        {
            var prop = PlayerData.PlayerProp;
            var skills = GameConfig.Instance?.skillConfig;
            if (prop is null || skills is null) return;
            int n = 0;
            // Treats k as the skill's number, so it covers the whole config only if its keys run
            // from 0 without gaps; a missing key is passed over. A skill is at its maximum when
            // its level equals its number of config rows.
            for (int k = 0; k < skills.Count; k++)
            {
                var type = (SkillUpgradeType)k;
                if (skills.TryGetValue(type, out var skill) && skill?.SkillLevelConfigs is { } rows && prop.GetCurrentSkill(type) == rows.Count) n++;
            }
            CheckSetAchievemt(CT.ReachMaxLevel, n);
        }

        public void FinishMapCheck()
        {
            int key = FirstKey(CT.FinishMap, -1);
            var map = PlayerData.PlayerMapInfo;
            if (map is null) return;
            // The entry's level doubles as a running stage number with 12 stages to a zone. Level
            // 12 gives zone 23 / 12 = 1 and stage 12, named "z1map12"; level 13 gives zone 24 / 12
            // = 2 and stage 1, named "z2map1".
            int level = key >= 0 ? DictAchieInfo[key].CurrentLvl : 1;
            int zone = (level + 11) / 12;
            int stage = level % 12 == 0 ? 12 : level % 12;
            // The value becomes the level itself, so only the stage for the current level is
            // checked, not later ones the player may have finished.
            if (map.MapFinishCheck("z" + zone + "map" + stage) && key >= 0) CheckSetAchievemt(CT.FinishMap, level);
        }

        public void FinishZoneCheck()
        {
            int key = FirstKey(CT.FinishZone, -1);
            // The entry's level is the zone number, so level 3 asks whether zone 3 is finished.
            int zone = key >= 0 ? DictAchieInfo[key].CurrentLvl : 1;
            if (PlayerData.PlayerMapInfo?.ZoneFinishCheck(zone) == true) CheckSetAchievemt(CT.FinishZone, zone);
        }

        /// <summary>The lowest key of a kind (and target, unless −1); −1 when there is none.</summary>
        private int FirstKey(CT type, int target)
        {
            // Going up by key makes the result the same whatever order the dictionary holds its
            // entries in. If a kind is authored twice, calls without a target feed only the lower
            // key.
            for (int key = 0; key < DictAchieInfo.Count; key++)
                if (DictAchieInfo.TryGetValue(key, out var e) && e.AchieChallenge == type && (target < 0 || e.IdChallengeTaget == target)) return key;
            return -1;
        }

        private void AddToTarget(CT type, int target, int number)
        {
            // Callers pass the result of IndexOf directly, so this is where things outside the
            // target list drop out. Passing -1 on would make FirstKey match any target of the
            // kind.
            if (target < 0) return;
            int key = FirstKey(type, target);
            // A negative number becomes 0 before the cast; cast directly it would turn into a huge
            // unsigned value.
            if (key >= 0) AddAchieRequire(DictAchieInfo[key].Id, key, (ulong)Math.Max(0, number));
        }

        public void CheckAddAchievemt(CT challengeType, int valua)
        {
            int key = FirstKey(challengeType, -1);
            if (key >= 0) AddAchieRequire(DictAchieInfo[key].Id, key, (ulong)Math.Max(0, valua));
        }

        /// <summary>
        /// For values measured as a whole, such as a star total: the new figure replaces the old
        /// one and may also be lower.
        /// </summary>
        public void CheckSetAchievemt(CT challengeType, int valua)
        {
            int key = FirstKey(challengeType, -1);
            if (key >= 0) SetAchieRequire(DictAchieInfo[key].Id, key, valua);
        }

        public void AddAchieRequire(int oderInConfig, int achieKey, ulong valua)
        {
            if (!DictAchieInfo.TryGetValue(achieKey, out var e)) return;
            // Tests the room left before adding, so a value near the limit stops at the maximum
            // instead of wrapping round to a small number.
            e.CurrentValua = ulong.MaxValue - e.CurrentValua < valua ? ulong.MaxValue : e.CurrentValua + valua;
            AfterValueChange(achieKey, e);
        }

        /// <summary>Replaces the value; a negative count (nothing to count yet) is 0.</summary>
        public void SetAchieRequire(int oderInConfig, int achieKey, int valua)
        {
            if (!DictAchieInfo.TryGetValue(achieKey, out var e)) return;
            e.CurrentValua = (ulong)Math.Max(0, valua);
            AfterValueChange(achieKey, e);
        }

        private void AfterValueChange(int key, AchievementData e)
        {
            // A finished entry stays at -1 but its value keeps counting, which the kill book and
            // the gold and gem totals depend on.
            if (e.Progress != -1) e.Progress = ProgressOf(e);
            Save(key, e);
        }

        /// <summary>0 to 1 towards the level's required value; a required value of 0 is reached at once.</summary>
        public static double ProgressOf(AchievementData e)
        {
            // For these kinds the value is a position, not an amount, so there is no part
            // progress: stage 4 towards stage 5 is 0, not 0.8. The zero test also keeps the
            // division below from dividing by 0. For other kinds, 30 of 40 gives 0.75.
            if (e.AchieChallenge is CT.FinishMap or CT.FinishZone or CT.ObtainShuriken || e.TagetValua == 0)
                return e.CurrentValua >= e.TagetValua ? 1 : 0;
            return Math.Min((double)e.CurrentValua / e.TagetValua, 1);
        }

        private void Save(int key, AchievementData e)
        {
            var record = PlayerData.PlayerAchievement;
            // Writes only to a key the record already holds; otherwise the change stays in memory
            // and just the claimable count is refreshed.
            if (record is not null && record.DictAchieInfo.ContainsKey(key)) record.SetAchie(key, e);
            else AchievementCanClaimCheck();
        }

        // ---- claiming --------------------------------------------------------------------------------

        /// <summary>
        /// Claims the entry's current level. The level change is recorded in the same step as the payment, so a quit
        /// before the reward popup closes cannot pay the level twice; <paramref name="callBack"/> runs when the popup
        /// closes, <paramref name="callBack2"/> when the claim is refused for lack of room.
        /// </summary>
        public void GetReward(int keyDictAchieInfo, Action? callBack, Action? callBack2)
        {
            // Only a Progress of exactly 1 can be claimed. A second call for a level already paid
            // stops here unless the next level is reached as well.
            if (!DictAchieInfo.TryGetValue(keyDictAchieInfo, out var e) || e.Progress != 1) return;
            // Kind and amount are copied first because UpdateLvlAchie replaces them with the next
            // level's before the payment below uses them.
            var kind = e.rewardType;
            int amount = e.RewardValua;
            bool currency = kind is RewardType.Gold or RewardType.Gem;
            // Item rewards share their numbers with InventoryItem; for gold and gems this cast
            // value is not used.
            var item = (InventoryItem)(int)kind;
            var inventory = PlayerData.Inventory;
            // Room is checked before anything changes, so a refused claim leaves the entry
            // claimable. A missing inventory also refuses an item reward, while currency and an
            // amount of 0 need no room.
            if (!currency && amount > 0 && (inventory is null || !inventory.CanAddItem(item, amount)))
            {
                PopupManager.Instance?.OnShowScreen(PopupName.Notice, new PopupNotice.Param
                {
                    Title = LanguageUtils.GetLanguageValue("WarningFullSlotInventory"),
                    Content = LanguageUtils.GetLanguageValue("FreeInventory_TryAgain"),
                    NoticeType = NoticeType.TwoOption,
                    CallBack = () => PopupManager.Instance?.OnShowScreen(PopupName.Inventory, ParentPopup.Default),
                }, ParentPopup.Hight);
                try { callBack2?.Invoke(); } catch (Exception ex) { Log.Exception(ex, this); }
                return;
            }
            // Passes no callback, since Finish must wait until the reward popup closes.
            UpdateLvlAchie(keyDictAchieInfo, null);
            if (amount > 0)
            {
                if (kind == RewardType.Gold) PlayerData.PlayerProp?.AddResource(ResourceType.Gold, amount, true, false);
                else if (kind == RewardType.Gem) PlayerData.PlayerProp?.AddResource(ResourceType.Gem, amount, true, false);
                else inventory?.AddItem(item, amount, false);
            }
            var popups = PopupManager.Instance;
            // With no popup manager there is no closing to wait for, so the claim finishes at
            // once.
            if (popups is null) { Finish(callBack); return; }
            popups.OnShowScreen(PopupName.GetItem, new PopupGetItem.Param
            {
                PopupType = PopupGetItem.PopupGetItemType.List,
                ListReward = new List<RewardInfo> { new(kind, amount) },
                callback = () => Finish(callBack),
            }, ParentPopup.Hight);
        }

        private void Finish(Action? callBack)
        {
            // The two calls are guarded separately, so an exception in the callback is logged and
            // the event is still raised.
            try { callBack?.Invoke(); } catch (Exception ex) { Log.Exception(ex, this); }
            try { OnLvlUpAchie?.Invoke(); } catch (Exception ex) { Log.Exception(ex, this); }
        }

        /// <summary>The level change after a claim: the next level's goal and reward, or finished after the last.</summary>
        public void UpdateLvlAchie(int key, Action? callBack)
        {
            if (!DictAchieInfo.TryGetValue(key, out var e)) return;
            if (e.CurrentLvl >= e.MaxLvl)
            {
                // The level stays at the last one; -1 alone marks the entry as finished.
                e.Progress = -1;
                Save(key, e);
            }
            else
            {
                // Looks the goal up by the entry's Id as a list position. An Id outside the config
                // gives null and takes the same path as a failed formula.
                var a = e.Id >= 0 && e.Id < Config.m_allAchievements.Count ? Config.m_allAchievements[e.Id] : null;
                int next = e.CurrentLvl + 1;
                // Both values are worked out before the entry is touched, so a failure in either
                // cannot leave a new goal beside an old reward.
                var required = a?.RequiredValue(next);
                var reward = a?.RewardAmount(next);
                if (a is null || required is null || reward is null)
                {
                    // an authoring fault: the entry stays whole at its level rather than half changed
                    Log.Error("Achievement " + e.Id + " cannot reach level " + next);
                    e.Progress = -1;
                    Save(key, e);
                }
                else
                {
                    // CurrentValua is not reset, so goals are running totals. With goals of 50 and
                    // then 100, a player at 120 kills who claims the first finds the second
                    // claimable at once.
                    e.CurrentLvl = next;
                    e.TagetValua = required.Value;
                    e.RewardValua = reward.Value;
                    if (e.AchieChallenge == CT.ObtainShuriken) e.rewardType = (RewardType)next;
                    if (a.getRandomRewardInList && a.listRewardType.Count > 0)
                        e.rewardType = a.listRewardType[GameHost.Current.SideRandom.Next(a.listRewardType.Count)];
                    // Must follow the new required value, since the progress is measured against
                    // it.
                    e.Progress = ProgressOf(e);
                    Save(key, e);
                    // The stage or zone for the new level may have been finished long ago, and no
                    // further event would report it. Checking here makes that level claimable
                    // straight away.
                    if (e.AchieChallenge == CT.FinishMap) FinishMapCheck();
                    else if (e.AchieChallenge == CT.FinishZone) FinishZoneCheck();
                }
            }
            if (achieCanClaim == 0) NoticeManager.Instance?.TriggerEvent(Notice.Achievement, 0);
            if (callBack is not null) Finish(callBack);
        }

        /// <summary>
        /// configId is compared with the number of the challenge kind, not with the achievement's
        /// Id. tagetId is the position in the target list, and 0 for kinds without targets.
        /// </summary>
        public void DebugAddValuaAchie(int configId, int tagetId, ulong number, Action? Callback)
        {
            foreach (var (key, e) in DictAchieInfo)
                if ((int)e.AchieChallenge == configId && e.IdChallengeTaget == tagetId) { AddAchieRequire(e.Id, key, number); return; }
            Callback?.Invoke();
        }

        // ---- queries ---------------------------------------------------------------------------------

        public Achievement? GetAchieConvert(int dictId)
        {
            if (!DictAchieInfo.TryGetValue(dictId, out var e) || e.Id < 0 || e.Id >= Config.m_allAchievements.Count) return null;
            // This is the shared authored object, not a copy. The target fields set below last
            // only until the next call for the same goal, so callers should read them at once.
            var a = Config.m_allAchievements[e.Id];
            var c = Config;
            int t = e.IdChallengeTaget;
            switch (e.AchieChallenge)
            {
                case CT.KillNormalEnemy or CT.KillEnemyWithGease: a.enemysTaget = At(c.listEnemyNonBoss, t); break;
                case CT.KillMiniBossName: a.enemysTaget = At(c.listEnemyMiniBoss, t); break;
                case CT.KillBossName: a.enemysTaget = At(c.listEnemyBoss, t); break;
                case CT.UseGeas or CT.CraftGrease: a.iventorytTaget = At(c.listGrease, t); break;
                case CT.GrowCrop: a.iventorytTaget = At(c.listCropGarden, t); break;
                // The target follows the level here: level 1 shows the first blade in the list.
                case CT.ObtainShuriken: a.iventorytTaget = At(c.listShuriken, e.CurrentLvl - 1); break;
            }
            return a;
        }

        /// <summary>How often an enemy was killed, from the first kill list that holds it.</summary>
        public int GetTotalTimeDefeatEnemy(EnemyType enemy)
        {
            var c = Config;
            CT type;
            int t;
            // The position found is also the target number stored in the entry, which is what
            // FirstKey then looks for.
            if ((t = c.listEnemyMiniBoss.IndexOf(enemy)) >= 0) type = CT.KillMiniBossName;
            else if ((t = c.listEnemyBoss.IndexOf(enemy)) >= 0) type = CT.KillBossName;
            else if ((t = c.listEnemyNonBoss.IndexOf(enemy)) >= 0) type = CT.KillNormalEnemy;
            else return 0;
            int key = FirstKey(type, t);
            // The stored count is 64-bit, so it is capped before the cast to keep a large count
            // from turning negative.
            return key < 0 ? 0 : (int)Math.Min(DictAchieInfo[key].CurrentValua, int.MaxValue);
        }

        /// <summary>True when the text begins with a nonzero enemy number ("44_1") that has been defeated.</summary>
        public bool CheckDefeatEnemyQuest(string? str)
        {
            var first = (str ?? "").Split('_')[0];
            // The result of TryParse can be ignored because a failure leaves n at 0, which the
            // next line treats as no enemy. "44_1" gives 44; null or "abc" gives false.
            int.TryParse(first, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int n);
            return n != 0 && GetTotalTimeDefeatEnemy((EnemyType)n) != 0;
        }

        /// <summary>Whether the zone's boss has been defeated, as the kill book records it.</summary>
        public bool CheckKilledBossZone(int zone)
        {
            foreach (var e in DictAchieInfo.Values)
                if (e.AchieChallenge == CT.KillBossName && e.IdChallengeTaget == zone - 1 && e.CurrentValua != 0) return true;
            return false;
        }

        public int Total_gold() => Figure(CT.ObtainGold, 500);
        public int Total_gem() => Figure(CT.ObitainGem, 50);
        public int Used_gold() => Figure(CT.ConsumeGold, 500);
        public int Used_gem() => Figure(CT.ConsumeGem, 50);

        /// <summary>
        /// Whole steps of per in the running total, with the rest dropped: 1750 gold at 500 a step
        /// gives 3. It reads the value rather than the progress, so claims do not lower it.
        /// </summary>
        private int Figure(CT type, int per)
        {
            int key = FirstKey(type, -1);
            return key < 0 ? 0 : (int)Math.Min(DictAchieInfo[key].CurrentValua, int.MaxValue) / per;
        }
    }
}
