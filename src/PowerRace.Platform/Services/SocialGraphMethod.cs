/*
 * Names the kinds of graph request.
 */
namespace PowerRace.Platform.Services;

public enum SocialGraphMethod
{
    /// <summary>
    /// Listed first, so zero: a default value means Get.
    /// </summary>
    Get,
    Post,
    Delete,
}
