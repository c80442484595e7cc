// The platform that the engine's server configuration names. The app writes the
// platform's base address (ending "/") to "platform_address.txt" in the storage
// folder before the player sandbox starts, as the engine's own settings would
// name it; without the file the configuration names no platform.
#include <fstream>
#include <string>

#include "host.h"

namespace standin {
namespace host {
namespace {

std::string& platformAddress() {
    static auto* address = new std::string();
    return *address;
}

}  // namespace

void readPlatformAddress(const char* storagePath) {
    std::string& address = platformAddress();
    address.clear();
    if (storagePath == nullptr) return;
    std::ifstream file(std::string(storagePath) + "/platform_address.txt");
    std::getline(file, address);
    while (!address.empty() && (address.back() == '\r' || address.back() == ' ')) address.pop_back();
}

std::string platformConfigMembers() {
    const std::string& address = platformAddress();
    if (address.empty()) return "";
    return ",\"apiSvr\":" + jsonString(address + "graphql") + ",\"web\":{\"domain\":" + jsonString(address) + "}";
}

}  // namespace host
}  // namespace standin
