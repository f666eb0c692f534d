namespace Quorvath.Game;

public partial class EnemyAI
{
    /// <summary>
    /// The numbers behind the decisions and the death reward, apart from the fighters they are read from.
    /// Ratios are single-precision; thresholds truncate toward zero.
    /// </summary>
    internal static class Rules
    {
        public static float PowerLevelRatio(long ownPowerLevel, long targetPowerLevel) =>
            Math.Clamp((float)ownPowerLevel / targetPowerLevel, 0.75f, 1.25f);

        /// <summary>A stronger target, or one powering up (twice the weight), makes powering up likelier.</summary>
        public static int PowerUpThreshold(long ownPowerLevel, long targetPowerLevel, int powerUpChance, bool targetPoweringUp)
        {
            var weight = targetPoweringUp ? powerUpChance * 2 : powerUpChance;
            return (int)((float)targetPowerLevel / ownPowerLevel * weight);
        }

        /// <summary>A stronger target and a low own energy make dashing likelier.</summary>
        public static int PowerDashThreshold(long ownPowerLevel, long targetPowerLevel, float energyRatio, int powerDashChance) =>
            (int)(Clamp01(((float)targetPowerLevel / ownPowerLevel + (1f - energyRatio)) * 0.5f) * powerDashChance);

        /// <summary>A stronger and a healthier target make retreating likelier.</summary>
        public static int RetreatThreshold(long ownPowerLevel, long targetPowerLevel, long ownHealth, long targetHealth, int retreatChance) =>
            (int)(Clamp01(((float)targetPowerLevel / ownPowerLevel + (float)targetHealth / ownHealth) * 0.5f) * retreatChance);

        /// <summary>The teleport weight doubles while projectiles fly at the enemy; energy in hand scales it.</summary>
        public static int TeleportThreshold(float energyRatio, int teleportChance, bool projectilesIncoming)
        {
            var chance = projectilesIncoming ? (int)(teleportChance * 2f) : teleportChance;
            return (int)(energyRatio * chance);
        }

        /// <summary>While short of its power, a charging enemy gives up the likelier the more energy it holds.</summary>
        public static int LeavePowerUpThreshold(float energyRatio) => (int)(energyRatio * 50f);

        public static long BaseDropAmount(long level) => Math.Min((long)(level * 0.5f) + 10, 50);

        public static long DropAmount(long baseAmount, EnemyType type) => type switch
        {
            EnemyType.Elite => (long)(baseAmount * 1.25f),
            EnemyType.Boss => (long)(baseAmount * 1.5f),
            _ => baseAmount,
        };

        public static float ExpFactor(EnemyType type) => type switch
        {
            EnemyType.Elite => 0.5f,
            EnemyType.Boss => 1.25f,
            _ => 0.1f,
        };

        /// <summary>Experience for defeating an enemy: by tier, more for a transformed one, scaled by relative power, at least 10.</summary>
        public static long ExpReward(EnemyType type, int characterExpValue, int transformationLevel, float powerLevelRatio)
        {
            var exp = (long)(ExpFactor(type) * characterExpValue);
            if (transformationLevel >= 1) exp = (long)(exp * (transformationLevel * 0.25f + 1f));
            return Math.Max((long)(exp * powerLevelRatio), 10);
        }

        private static float Clamp01(float value) => Math.Clamp(value, 0f, 1f);
    }
}
