using System.Globalization;
using System.Reflection;
using Quillo.Engine.Logging;
using Quillo.Engine.Scene;

namespace Tolvar.Services.MetaGame.Rating;

// Our stand-in for the native pop-up plug-in. It draws its dialogs with the game's UI over
// everything and answers as the native side does: it calls the named operation on the scene object
// of that name with the pressed button's index as text. The store page and the web pages it is
// asked to open are logged, not opened.
public static class NativePopUpPlugin
{
    public static void Call(string methodName, object[] arguments)
    {
        switch (methodName)
        {
            case "ShowRatePopup":
                NativeDialog.Show(AndroidNative.RateAnswerObject, AndroidNative.RateAnswerOperation, Text(arguments, 0), Text(arguments, 1), Text(arguments, 2), Text(arguments, 3), Text(arguments, 4));
                break;
            case "ShowDialogPopup":
                NativeDialog.Show(AndroidNative.DialogAnswerObject, AndroidNative.DialogAnswerOperation, Text(arguments, 0), Text(arguments, 1), Text(arguments, 2), Text(arguments, 3));
                break;
            case "ShowMessagePopup":
                NativeDialog.Show(AndroidNative.MessageAnswerObject, AndroidNative.MessageAnswerOperation, Text(arguments, 0), Text(arguments, 1), Text(arguments, 2));
                break;
            case "OpenAppRatingPage":
                EngineLog.Log("Store rating page opened: " + Text(arguments, 0));
                break;
            case "OpenWebPage":
                EngineLog.Log("Web page opened: " + Text(arguments, 0));
                break;
            default:
                throw new MissingMethodException("NativePopUpPlugin", methodName);
        }
    }

    // Calls operation(text) on the first component of the named object that has it.
    public static void Answer(string objectName, string operation, int buttonIndex)
    {
        var target = SceneObject.Find(objectName);
        var argument = buttonIndex.ToString(CultureInfo.InvariantCulture);
        if (target is not null)
        {
            foreach (var component in target.Components)
            {
                var method = component.GetType().GetMethod(operation, BindingFlags.Public | BindingFlags.Instance, [typeof(string)]);
                if (method is null) continue;
                method.Invoke(component, [argument]);
                return;
            }
        }
        EngineLog.Warning("the native pop-up's answer " + argument + " found no " + objectName + " with " + operation);
    }

    private static string Text(object[] arguments, int index)
    {
        if (index >= arguments.Length) throw new ArgumentException("the call has " + arguments.Length + " arguments; argument " + index + " is missing");
        return arguments[index]?.ToString() ?? "";
    }
}
