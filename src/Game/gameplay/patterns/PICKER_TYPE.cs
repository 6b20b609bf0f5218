/*
 * Selects the picker; PatternSpawnerManager.SpawnPattern rejects values other than DIFFICULTY.
 */
namespace Tolvar.Services.GameTools.PatternSpawner;

public enum PICKER_TYPE
{
    DIFFICULTY = 0,
}
