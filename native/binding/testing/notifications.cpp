// The notification log: what the client sent through members without a result,
// one entry per call, and the test-control entries that read it back.
#include <cinttypes>
#include <cstdio>
#include <cstring>
#include <string>

#include "../core/bounded_log.h"
#include "../core/standin.h"
#include "../generated/notifications.g.h"
#include "copy_text.h"
#include "../worlds/scene.h"

namespace standin {

namespace {

BoundedLog<std::string>& entries() {
    static auto* log = new BoundedLog<std::string>(4096);
    return *log;
}

std::string formatted(const char* format, double value) {
    char buffer[64];
    std::snprintf(buffer, sizeof buffer, format, value);
    return buffer;
}

std::string number(float value) { return formatted("%.9g", value); }

std::string quoted(const char* text) {
    if (text == nullptr) return "null";
    std::string out = "\"";
    for (const char* c = text; *c != '\0'; ++c) {
        if (*c == '"' || *c == '\\') out += '\\';
        if (*c == '\n') { out += "\\n"; continue; }
        out += *c;
    }
    return out + "\"";
}

}  // namespace

Notification::Notification(int member) : m_entry(member >= 0 && member < kMemberCount ? kMemberKeys[member] : "?") {
    m_entry += '(';
}

Notification::Notification(const char* key) : m_entry(key) { m_entry += '('; }

Notification::~Notification() {
    std::string& entry = entries().add();
    entry.assign(m_entry);
    entry += ')';
    worlds::noteNotification(entry);
}

Notification& Notification::field(const std::string& text) {
    if (!m_first) m_entry += ',';
    m_first = false;
    m_entry += text;
    return *this;
}

// The byte itself: a client that sent 2 for true shows as 2.
Notification& Notification::arg(bool value) {
    unsigned char raw;
    std::memcpy(&raw, &value, 1);
    return field(std::to_string(raw));
}

Notification& Notification::arg(long long value) { return field(std::to_string(value)); }
Notification& Notification::arg(float value) { return field(number(value)); }
Notification& Notification::arg(double value) { return field(formatted("%.17g", value)); }
Notification& Notification::arg(const char* text) { return field(quoted(text)); }

Notification& Notification::arg(const void* address) {
    if (address == nullptr) return field("null");
    char buffer[32];
    std::snprintf(buffer, sizeof buffer, "0x%" PRIxPTR, reinterpret_cast<std::uintptr_t>(address));
    return field(buffer);
}

using namespace vantor::sandbox::binding;

Notification& Notification::arg(sVector2 v) { return field("(" + number(v.x) + "," + number(v.y) + ")"); }
Notification& Notification::arg(sVector3 v) {
    return field("(" + number(v.x) + "," + number(v.y) + "," + number(v.z) + ")");
}
Notification& Notification::arg(sVector4 v) {
    return field("(" + number(v.x) + "," + number(v.y) + "," + number(v.z) + "," + number(v.w) + ")");
}
Notification& Notification::arg(sEulerDegree v) {
    return field("(" + number(v.x) + "," + number(v.y) + "," + number(v.z) + ")");
}
Notification& Notification::arg(sQuaternion v) {
    return field("(" + number(v.x) + "," + number(v.y) + "," + number(v.z) + "," + number(v.w) + ")");
}
Notification& Notification::arg(sColor v) {
    return field("(" + number(v.r) + "," + number(v.g) + "," + number(v.b) + "," + number(v.a) + ")");
}
Notification& Notification::arg(sGuid v) { return bytes(&v, sizeof v); }

Notification& Notification::bytes(const void* data, std::size_t size) {
    std::string hex;
    char pair[3];
    for (std::size_t i = 0; i < size; ++i) {
        std::snprintf(pair, sizeof pair, "%02x", static_cast<const unsigned char*>(data)[i]);
        hex += pair;
    }
    return field(hex);
}

Notification& Notification::array(const float* values, int count) {
    if (values == nullptr) return field("null");
    std::string text = "[";
    for (int i = 0; i < count; ++i) text += (i > 0 ? "," : "") + number(values[i]);
    return field(text + "]");
}

Notification& Notification::array(const int* values, int count) {
    if (values == nullptr) return field("null");
    std::string text = "[";
    for (int i = 0; i < count; ++i) text += (i > 0 ? "," : "") + std::to_string(values[i]);
    return field(text + "]");
}

}  // namespace standin

extern "C" {

// The newest entries, oldest first, joined by '\n'.
int binding_test_notificationLog(char* buffer, int capacity) {
    return standin::copyText(standin::joined(standin::entries(), '\n'), buffer, capacity);
}

long long binding_test_notificationLogDropped() { return standin::entries().dropped(); }

void binding_test_clearNotificationLog() { standin::entries().clear(); }

}  // extern "C"
