using Quillo.Engine.Async;
using Tolvar.Services.Applications;
using Tolvar.Services.MetaGame.Shop;
using Tolvar.Tools.Json;
using Tolvar.Tools.Logging;
using Tolvar.Tools.Records;

namespace Tolvar.Services.MetaGame.Chest;

// A product of the category "chests": what it may hold, and the slot rule that caps how many
// different chests the player keeps at once. The backend opens it; the client only carries it.
public class ChestProduct : ShopProduct
{
    public const string ModuleName = "chests";
    public const string SlotsKey = "nbSlots";
    public const string SlotsFull = "Your slots are full";
    public const string NoChestsModule = "The application has no \"chests\" module: chests cannot be added";
    public const string NoSlotsSetting = "The application's \"chests\" module has no \"nbSlots\": chests cannot be added";

    public ChestProduct()
    {
    }

    public ChestProduct(JSONObject? json, ShopCategory? category) : base(json, category)
    {
    }

    public List<ChestElement> ChestElements { get; private set; } = [];

    public int ActivationTime { get; private set; }

    public override void Init(JSONObject? json, ShopCategory? category)
    {
        base.Init(json, category);
        var source = json ?? new JSONObject();
        ChestElements = source["probabilities"] is JSONArray elements ? ReadElements(elements) : [];
        ActivationTime = source["activationTime"];
    }

    public override JSONObject ToJSON()
    {
        var json = base.ToJSON();
        json.Add("probabilities", JSONExtensions.ConvertIntoJSONArray(ChestElements));
        json.Add("activationTime", ActivationTime);
        return json;
    }

    public override bool Update(JSONBasedClass other, bool keepUserData)
    {
        if (!base.Update(other, keepUserData)) return false;
        if (other is ChestProduct chest)
        {
            ChestElements = chest.ChestElements;
            ActivationTime = chest.ActivationTime;
        }
        return true;
    }

    public override ChestProduct Clone()
    {
        var clone = new ChestProduct();
        clone.Init(ToJSON(), Category);
        return clone;
    }

    // Taking a quantity down never needs a free slot, so an owned chest can always be used up.
    public override Promise<bool> CheckAuthorizedToAddQuantity(int quantity = int.MaxValue)
    {
        if (Quantity > quantity) return Promise<bool>.Resolved(true);
        return ApplicationController.GetSelectedApplication(true).Then(application =>
        {
            var slots = SlotCount(application);
            return ShopController.GetMineCategory(ShopCategory.CHESTS).Then(owned =>
            {
                if (owned.Count < slots) return Promise<bool>.Resolved(true);
                KerrowLog.LogWarning(KerrowLog.LogSource.ChestRoom, SlotsFull);
                return Promise<bool>.Resolved(false);
            });
        });
    }

    // An element that cannot be read is left out and said in the log, so one broken chest does not
    // take the whole catalogue down with it.
    private List<ChestElement> ReadElements(JSONArray array)
    {
        var read = new List<ChestElement>(array.Count);
        foreach (var element in array)
        {
            try
            {
                read.Add(new ChestElement(element as JSONObject));
            }
            catch (FormatException error)
            {
                KerrowLog.LogError(KerrowLog.LogSource.ChestRoom, "A content element of the chest " + CategoryProductId + " is left out:", error.Message);
            }
        }
        return read;
    }

    // Refused rather than read as no slot at all, so a missing setting is seen instead of every
    // chest being silently turned away.
    public static int SlotCount(Application application)
    {
        if (!application.ModulesConfig.TryGetValue(ModuleName, out var module) || module is null) throw new InvalidOperationException(NoChestsModule);
        var slots = module[SlotsKey];
        if (slots == null || !slots.IsNumber) throw new InvalidOperationException(NoSlotsSetting);
        return slots.AsInt;
    }
}
