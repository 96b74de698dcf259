namespace Kovra.Enemy
{
    /// <summary>The bosses' placed templates and their pooled effects, registered once for maps and the pool.</summary>
    public static class BossTemplates
    {
        public static void Register()
        {
            OniTemplates.Register();
            WaterBossTemplates.Register();
            GuardCaptainTemplate.Register();
            BossTreeTemplate.Register();
        }
    }
}
