/*
 * Splits sounds into two kinds, listed and muted separately.
 */
namespace Tolvar.Services.GameTools.Sound;

public enum SoundType
{
    FX = 0,
    Music = 1,
}
