/*
 * Names the counters kept for a stage, where the spelling of each identifier, shuriken_sliver and
 * comlete_replay included, is part of the text sent.
 */
namespace Kovra.Analytics
{
    /// <summary>The per-stage counters; their names are sent as they are written.</summary>
    public enum AnalyticLevelParam
    {
        value, level, flame, r2_objects, level_highest, dies, play_time, farm_replay, comlete_replay,
        gold_before_level, golds, gem_before_level, gem, kills, victory_action, victory_ads_reward,
        miniboss_kill, miniboss_meet,
        /// <summary>
        /// The material names differ from those of InventoryItem (ore_bronze against Bronze,
        /// herb_mushroom against PoisonMushroom), so an item's own name cannot serve as its counter
        /// name.
        /// </summary>
        ore_bronze, ore_iron, ore_mithril, ore_titan, ore_silver, ore_adamantium, ore_orihalcon,
        herb_mushroom, herb_fire, herb_aloe, herb_ice, herb_lightning, herb_rotten, herb_lily, herb_sun,
        herb_hyssop, herb_herbal, herb_reed, herb_resin, herb_crystal,
        shuriken_bronze, shuriken_steel, shuriken_mithril, shuriken_titan, shuriken_sliver, shuriken_adamantium,
        shuriken_orihalcon,
        grease_poison, grease_fire, grease_water, grease_ice, grease_lightning, grease_bug, grease_magic,
        grease_holy, grease_dark, grease_kills,
        slashes, invisible, use_grease, use_shuriken,
    }
}
