// The platform that the engine's server configuration names. The app writes the
// platform's base address (ending "/") to "platform_address.txt" in the storage
// folder before the player sandbox starts, as the engine's own settings would
// name it; without the file the configuration names no platform.
#include <cstdlib>
#include <fstream>
#include <string>

#include "host.h"

namespace standin {
namespace host {
namespace {

std::string& storedAddress() {
    static auto* address = new std::string();
    return *address;
}

}  // namespace

const std::string& platformAddress() { return storedAddress(); }

void readPlatformAddress(const char* storagePath) {
    std::string& address = storedAddress();
    address.clear();
    if (storagePath == nullptr) return;
    std::ifstream file(std::string(storagePath) + "/platform_address.txt");
    std::getline(file, address);
    while (!address.empty() && (address.back() == '\r' || address.back() == ' ')) address.pop_back();
}

// The platform's pages and its address as the game server: "server" from the
// address's host and port, "web" naming the login and hub pages it serves. A
// non-empty "login_google" tells the client the hub is entered from the page.
std::string platformConfigMembers() {
    const std::string& address = platformAddress();
    if (address.empty()) return "";
    std::string host = address;
    const auto scheme = host.find("://");
    if (scheme != std::string::npos) host = host.substr(scheme + 3);
    host = host.substr(0, host.find('/'));
    const auto colon = host.rfind(':');
    const std::string ip = colon == std::string::npos ? host : host.substr(0, colon);
    const std::string port = colon == std::string::npos ? "80" : host.substr(colon + 1);
    return ",\"server\":{\"ip\":" + jsonString(ip) + ",\"port\":" + std::to_string(std::atoi(port.c_str())) + "}" +
           ",\"apiSvr\":" + jsonString(address + "graphql") + ",\"web\":{\"domain\":" + jsonString(address) +
           ",\"s\":\"\",\"login_editor\":\"pages/login.html\",\"login_play\":\"pages/login.html\"" +
           ",\"login_google\":\"pages/login.html\",\"hub_games\":\"pages/hub.html\",\"user_friends\":\"pages/friends.html\"}";
}

}  // namespace host
}  // namespace standin
