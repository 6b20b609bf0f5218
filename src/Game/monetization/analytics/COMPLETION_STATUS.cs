/*
 * Marks an outcome as failed or complete; an unset value reads as FAIL.
 */
namespace Tolvar.Services.ExternalServices.Analytics;

public enum COMPLETION_STATUS
{
    FAIL = 0,
    COMPLETE = 1,
}
