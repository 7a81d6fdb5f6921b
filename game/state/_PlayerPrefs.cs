/*
 * Reads and writes the game's settings by fixed key names, through the store of whichever engine
 * is current. Nothing is cached, converted or range-checked here, so a value set through one
 * method is what other code using the same key reads, as Liveries does with the coin balance.
 * Limits for some of these keys are applied by StoredProgress.Check, so a caller must pass values
 * already in range. The key strings tie the code to data already stored: changing one leaves the
 * old value behind under its former name.
 */
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Storage;

namespace Checkpoint.Game.State;

/// <summary>
/// Typed accessors over the stored key-value settings. Each pair writes and reads one key and
/// does nothing else. "LevelNo", "LevelOpenCount" and "Coins" are used by name where they are owned.
/// </summary>
public static class _PlayerPrefs
{
    /// <summary>
    /// Looked up at each call, because a store kept in a static field would still point at the old
    /// engine after a host starts another one in the same process.
    /// </summary>
    private static KeyValueStore Store => Engine.Current.Store;

    /// <summary>
    /// "Level" is a separate key from the "LevelNo" that StoredProgress clamps to 0 to 9; setting
    /// one does not move the other.
    /// </summary>
    public static void SetLevelNumber(int v) => Store.SetInt("Level", v);
    public static int GetLevelNumber() => Store.GetInt("Level");
    public static void SetCurrentLevelNumber(int v) => Store.SetInt("levelConditions", v);
    public static int GetCurrentLevelNumber() => Store.GetInt("levelConditions");
    /// <summary>
    /// Replaces the whole balance, so a reward must be added to the current one first: with 700
    /// stored, SetCoins(GetCoins() + 50) leaves 750.
    /// </summary>
    public static void SetCoins(int v) => Store.SetInt("Coins", v);
    public static int GetCoins() => Store.GetInt("Coins");
    public static void SetMode(int v) => Store.SetInt("Mode", v);
    public static int GetMode() => Store.GetInt("Mode");
    public static void SetPolicy(int v) => Store.SetInt("Policy", v);
    public static int GetPolicy() => Store.GetInt("Policy");
    public static void SetRateUs(int v) => Store.SetInt("Rate", v);
    public static int GetRateUs() => Store.GetInt("Rate");
    public static void SetWeapon(int v) => Store.SetInt("Weapon", v);
    public static int GetWeapon() => Store.GetInt("Weapon");
    /// <summary>
    /// Vibration, Sound and Music are not plain booleans: 0 means never set and counts as on, 1 is
    /// off, 2 is on.
    /// </summary>
    public static void SetVibration(int v) => Store.SetInt("Vibration", v);
    public static int GetVibration() => Store.GetInt("Vibration");
    public static void SetSound(int v) => Store.SetInt("Sound", v);
    public static int GetSound() => Store.GetInt("Sound");
    public static void SetMusic(int v) => Store.SetInt("Music", v);
    public static int GetMusic() => Store.GetInt("Music");
    public static void SetAreaNumber(int v) => Store.SetInt("Area", v);
    public static int GetAreaNumber() => Store.GetInt("Area");
    public static void SetCurrentAreaNumber(int v) => Store.SetInt("AreaConditions", v);
    public static int GetCurrentAreaNumber() => Store.GetInt("AreaConditions");
    public static void SetTutorial(int v) => Store.SetInt("Tutorial", v);
    public static int GetTutorial() => Store.GetInt("Tutorial");
    /// <summary>
    /// Expected within 0 to 1; StoredProgress.Check clamps a stored value outside that and turns
    /// NaN into 0.
    /// </summary>
    public static void SetMusicVolume(float v) => Store.SetFloat("Volume", v);
    public static float GetMusicVolume() => Store.GetFloat("Volume");

    public static void SetCar1(int v) => Store.SetInt("Car1", v);
    public static int GetCar1() => Store.GetInt("Car1");
    public static void SetCar2(int v) => Store.SetInt("Car2", v);
    public static int GetCar2() => Store.GetInt("Car2");
    public static void SetCar3(int v) => Store.SetInt("Car3", v);
    public static int GetCar3() => Store.GetInt("Car3");
    public static void SetCar4(int v) => Store.SetInt("Car4", v);
    public static int GetCar4() => Store.GetInt("Car4");

    public static void SetMissile1(int v) => Store.SetInt("MissileC1", v);
    public static int GetMissile1() => Store.GetInt("MissileC1");
    public static void SetMissile2(int v) => Store.SetInt("MissileC2", v);
    public static int GetMissile2() => Store.GetInt("MissileC2");
    public static void SetMissile3(int v) => Store.SetInt("MissileC3", v);
    public static int GetMissile3() => Store.GetInt("MissileC3");
    public static void SetMissile4(int v) => Store.SetInt("MissileC4", v);
    public static int GetMissile4() => Store.GetInt("MissileC4");

    public static void SetMortal1(int v) => Store.SetInt("MortalC1", v);
    public static int GetMortal1() => Store.GetInt("MortalC1");
    public static void SetMortal2(int v) => Store.SetInt("MortalC2", v);
    public static int GetMortal2() => Store.GetInt("MortalC2");
    public static void SetMortal3(int v) => Store.SetInt("MortalC3", v);
    public static int GetMortal3() => Store.GetInt("MortalC3");
    public static void SetMortal4(int v) => Store.SetInt("MortalC4", v);
    public static int GetMortal4() => Store.GetInt("MortalC4");
}
