// A command of the debug console. The console shows each public field as a variable, writes an
// edited value into it, then calls OnValueChanged with the field's name; Execute runs the command.
public abstract class ConsoleCommand
{
    public abstract void Execute();

    public virtual void OnValueChanged(string varName)
    {
    }

    public virtual void InitDefaultVariableValue()
    {
    }

    public virtual void OnVariableValueLoaded()
    {
    }
}
