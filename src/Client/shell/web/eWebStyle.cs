namespace Client.Shell.Web;

/// <summary>Which of the app's web views a request is for; each style names one web view.</summary>
public enum eWebStyle
{
    kFloat = 0,
    kFull = 1,
    kFloatRight = 2,
    kMainCityWeb = 3,
    kNumber = 4,
}
