/*
 * Numbers the kinds of content request explicitly, so reordering members changes no value; NONE is
 * what an unset field holds.
 */
namespace Kelmoor;

/// <summary>Content requests; the values are fixed.</summary>
public enum API_TYPE
{
    NONE = 0,
    API_DISCOUNTS = 1,
    API_EVENT_CAT = 2,
    API_EVENTS = 3,
    API_LOADINGSCREEN = 4,
    API_TRAIL_POIS = 5,
    API_TRAIL_CAT = 6,
    API_TRAILS = 7,
    API_ABOUT_US = 8,
    API_ABOUT_THIS_APP = 9,
    API_SHARE_WITH_OTHER = 10,
    API_MENU = 11,
    API_MULTI_LANGUAGE = 12,
    API_LOCAL_LINK = 13,
}
