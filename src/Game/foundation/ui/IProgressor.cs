namespace Tolvar.Tools.UI;

// Something counted towards a goal, as a progress bar shows it.
public interface IProgressor
{
    int Progress { get; }
    int Max { get; }
    float Ratio { get; }
    bool IsComplete { get; }
}
