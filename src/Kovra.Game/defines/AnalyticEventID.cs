/*
 * Two enums supply the words of the analytics reports, one naming the event and the other the
 * values attached to it. Because a member's identifier is itself the text sent, renaming one or
 * tidying its spelling changes what the reports receive. No member has an explicit number, so each
 * value follows from its position and shifts when a member is inserted before it.
 */
namespace Kovra.Analytics
{
    /// <summary>The analytics events; the member's name is the event name sent.</summary>
    public enum AnalyticEventID
    {
        level_up, level_collect, level_use, craft_grease, craft_shuriken, checkpoint, level_die, time_open_game_ev,
        menu_btn_ev, buy_pack_by_gem_ev, skill_up, lucky_wheel_ev, victory_ads, adventure_change, lucky_wheel_stats,
        garden_stats, quest_stats, level_quest, begin_story, gold_use, gem_use,
    }

    /// <summary>Parameter names of the single events; sent as they are written.</summary>
    public enum AnalyticParam
    {
        quantity, location_x, location_y, current_in_hour, last_in_hour, delta, btn_name, total_golds, total_gems, name,
        action, name_level_up, target_level, type, ads_remain, click_count, click_count_all_time, invisible_skill_level,
        slash_skill_level, critical_skill_level, evade_skill_level, hp_level, hp_remain, ad_use, ads_total, ads_today,
        total_skill_level, die_time, number, remain, seed, condition, ads, slot, id, duration, duration_longest,
        complete_main, complete_side, inprogress, id_inpro_longest, dura_inpro_longest, id_inpro_nearest, avaiable,
        id_comp_nearest, complete,
        finish_m3, finish_m4, finish_m5, finish_m6, finish_m7, finish_m8, finish_m9, finish_m10, finish_m11, finish_m12, finish_m13,
        dura_pic1, dura_pic2, dura_pic3, dura_pic4, dura_pic5, dura_pic6, dura_pic7, dura_pic8, dura_pic9, dura_pic10,
        /// <summary>
        /// The names gold_use and gem_use also exist as events in AnalyticEventID, so the enum type
        /// decides whether such a name is an event or a parameter.
        /// </summary>
        total_time, skips, device_language, accept_m5, total_gold, current_gold, total_gold_used, use_taget, gold_use,
        total_gem, current_gem, total_gem_used, gem_use, id_longest,
    }
}
