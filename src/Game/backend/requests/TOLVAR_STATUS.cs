namespace Tolvar.Services.Backend;

// The "status" of a backend answer.
public enum TOLVAR_STATUS
{
    ERROR = 0,
    SUCCESS = 1,
}
