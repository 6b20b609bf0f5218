/*
 * Holds one player's profile and moves it between forms: Init reads a JSON record into the
 * properties, ToJSON writes them back under names Init can read, and Save hands the object to
 * DataCache under a key made from Id. Update merges a SelfUser into this profile through
 * UpdateUserPart, which leaves Id and the display name as they were, and can then save the result.
 * SelfUser builds on Init, ToJSON and UpdateUserPart, so a new member must be handled in all three
 * to survive both storing and merging.
 */
using System.Globalization;
using Quillo.Engine.Async;
using Quillo.Engine.Drawing;
using Tolvar.Services.Backend;
using Tolvar.Services.Data;
using Tolvar.Tools.Cache;
using Tolvar.Tools.Json;
using Tolvar.Tools.Logging;
using Tolvar.Tools.Records;

namespace Tolvar.Services.MetaGame;

// One player as the backend describes him. Texts left unset stay out of the written record.
public class User : JSONBasedClass
{
    public const string CACHE_KEY = "UserAccount_";
    public const string NoPictureUrl = "Can't find url.";

    protected static readonly LogTag AccountTag = new("account");

    private const int CacheHours = 2;

    protected string? _name;
    protected string? _pageIndex;
    /// <summary>
    /// The gender as received. ToJSON writes this text and not the number, so a value ReadGender
    /// could not parse survives a round trip.
    /// </summary>
    protected string? _genderText;

    public User()
    {
    }

    public User(JSONObject? json)
    {
        // Init is virtual, so a derived override reached from here runs before the derived
        // constructor's body. SelfUser calls Init from its own constructor instead, once its
        // wallets exist.
        if (json is not null) Init(json);
    }

    public string? Id { get; set; }

    public string? FirstName { get; set; }

    public string? LastName { get; set; }

    public string? UserName { get; set; }

    public string? Slug { get; set; }

    public string? Birthdate { get; set; }

    public int Gender { get; set; }

    public string? FacebookId { get; set; }

    public bool IsFacebookOpponent { get; set; }

    public bool UpdatedUserName { get; set; }

    public string? PictureUrl { get; set; }

    /// <summary>
    /// Follows from the account id alone; IsFacebookOpponent is a separate flag, read from the
    /// record's isFacebook member.
    /// </summary>
    public bool IsFacebook => !string.IsNullOrEmpty(FacebookId);

    public string Name => _name ?? "";

    public Promise<Sprite> ProfilePicture
    {
        // The profile's own picture URL wins over the Facebook id. With neither, the caller gets a
        // rejected promise rather than an exception.
        get
        {
            if (!string.IsNullOrEmpty(PictureUrl)) return Media.DownloadProfilePicture(PictureUrl);
            if (!string.IsNullOrEmpty(FacebookId)) return Media.DownloadProfilePictureFacebook(FacebookId);
            return Promise<Sprite>.Rejected(new TolvarError(ERROR_STATUS.FORBIDDEN_ACTION, NoPictureUrl));
        }
    }

    public override void Init(JSONObject json)
    {
        // Set before the gender is read, because ReadGender names the Id in its log entry.
        Id = json["id"];
        Slug = json["slug"];
        FacebookId = json["facebook_id"];
        Birthdate = json["birthdate"];
        _genderText = json["gender"];
        _pageIndex = json["page_index"];
        Gender = ReadGender(_genderText);
        // Both spellings are accepted, the unseparated one first; ToJSON writes only that one.
        FirstName = json.Has("firstname") ? json["firstname"] : json["first_name"];
        LastName = json.Has("lastname") ? json["lastname"] : json["last_name"];
        IsFacebookOpponent = json["isFacebook"];
        UpdatedUserName = json["updated_username"];
        UserName = json["username"];
        // BuiltName reads FirstName and LastName, so both must be set by now.
        _name = json.Has("name") ? json["name"] : BuiltName();
        // A record without a photo leaves the present picture URL in place.
        if (json.Has("photo")) PictureUrl = json["photo"]["url"];
    }

    public override JSONObject ToJSON()
    {
        var json = new JSONObject();
        json.Add("id", Id);
        json.Add("firstname", FirstName);
        json.Add("lastname", LastName);
        json.Add("username", UserName);
        json.Add("slug", Slug);
        json.Add("name", _name);
        json.Add("page_index", _pageIndex);
        json.Add("birthdate", Birthdate);
        json.Add("gender", _genderText);
        json.Add("facebook_id", FacebookId);
        json.Add("isFacebook", IsFacebookOpponent);
        json.Add("updated_username", UpdatedUserName);
        var photo = new JSONObject();
        photo.Add("url", PictureUrl);
        json.Add("photo", photo);
        return json;
    }

    public override string GetPageIndex(string pageIndexKey = "") => _pageIndex ?? "";

    /// <summary>
    /// Calls the virtual overload, so on a SelfUser this runs the merge that also covers the
    /// wallets.
    /// </summary>
    public override bool Update(JSONBasedClass other) => Update(other, true);

    // Only an own profile is merged in; the user members it has are copied, and a change is stored.
    public virtual bool Update(JSONBasedClass other, bool save)
    {
        if (other is not SelfUser profile) return false;
        var isChanged = UpdateUserPart(profile);
        if (isChanged && save) Save();
        return isChanged;
    }

    /// <summary>
    /// Id must be set first, since it alone tells the cached players apart: id 42 is stored under
    /// UserAccount_42.
    /// </summary>
    public virtual void Save() => DataCache.CacheOne(CACHE_KEY + Id, this, CacheHours, TIME_UNIT.Hours, false);

    // A text is copied whenever the other record has one, the empty text included; numbers and flags always.
    protected bool UpdateUserPart(User other)
    {
        // A null in the other record never erases a text already held here.
        FirstName = other.FirstName ?? FirstName;
        LastName = other.LastName ?? LastName;
        FacebookId = other.FacebookId ?? FacebookId;
        Slug = other.Slug ?? Slug;
        Birthdate = other.Birthdate ?? Birthdate;
        Gender = other.Gender;
        UpdatedUserName = other.UpdatedUserName;
        UserName = other.UserName ?? UserName;
        IsFacebookOpponent = other.IsFacebookOpponent;
        PictureUrl = other.PictureUrl ?? PictureUrl;
        return true;
    }

    private string BuiltName()
    {
        // The space goes with the first name, so a missing first name and the last name Lee give
        // "Lee" with no leading space.
        var first = string.IsNullOrEmpty(FirstName) ? "" : FirstName + " ";
        return first + (string.IsNullOrEmpty(LastName) ? "" : LastName);
    }

    // A gender that is not a whole number is kept as text but counts as 0, so one bad member never
    // makes a stored profile, wallets and all, unreadable.
    private int ReadGender(string? text)
    {
        // A missing gender gives 0 without a log entry; "2" gives 2, while "x" is logged and gives
        // 0.
        if (string.IsNullOrEmpty(text)) return 0;
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var gender)) return gender;
        KerrowLog.LogError(AccountTag, "The gender of the user " + Id + " is not a whole number:", text, "(read as 0)");
        return 0;
    }
}
