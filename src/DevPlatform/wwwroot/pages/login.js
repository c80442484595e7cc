// The login page: signs in with account and password against the platform (POST /login), or with the
// token the app hands over from its sign-in cookie, and tells the app who signed in.
"use strict";

var query = Bridge.query();
var platform = new URL("../", window.location.href).href;
var deviceId = "";

// The signed-in user, kept while the app creates a first avatar: the hub starts once the profile is refreshed.
var waitingForAvatar = null;

function signedIn(token, userId, name, account) {
  Bridge.setStatus("Signed in as " + name + ".");
  avatarOf(token).then(function (avatar) {
    Bridge.send("userLogin", {
      token: token, userId: userId, name: name, account: account,
      avatarJSON: avatar.avatarJSON, gender: 0, setAvatar: avatar.setAvatar
    });
    if (avatar.setAvatar) waitingForAvatar = { token: token, name: name };
    else Bridge.send("showFloatWeb", { avatarJSON: avatar.avatarJSON, name: name });
  });
}

// Whether the user still has to create an avatar, and the outfit list stored so far. When the platform cannot
// tell, the app is not sent into creation: it reads the stored outfits from the engine itself.
function avatarOf(token) {
  return fetch(platform + "pages/avatar.json", { headers: { Authorization: "Bearer " + token } })
    .then(function (answer) {
      if (!answer.ok) throw new Error("Avatar of the user: " + answer.status);
      return answer.json();
    }).catch(function (error) {
      console.error(error);
      return { setAvatar: false, avatarJSON: "" };
    });
}

function signInWithPassword(account, password) {
  Bridge.setStatus("Signing in...");
  fetch(platform + "login", {
    method: "POST",
    headers: { "Content-Type": "application/json" },
    body: JSON.stringify({ account: account, password: password })
  }).then(function (answer) {
    if (answer.status === 401) throw new Error("The account or password is wrong.");
    if (answer.status === 429) throw new Error("Too many failed sign-ins; try again in a few minutes.");
    if (!answer.ok) throw new Error("Sign-in failed (" + answer.status + ").");
    return answer.json();
  }).then(function (user) {
    signedIn(user.token, user.userID, user.nickname, account);
  }).catch(function (error) {
    Bridge.setStatus(error.message);
  });
}

// A token from the app's cookie signs in again when the platform still knows it, trading it for a new one
// (the app keeps the new token in its cookie).
function signInWithToken(token, account) {
  Bridge.setStatus("Signing in again...");
  fetch(platform + "login/renew", { method: "POST", headers: { Authorization: "Bearer " + token } })
    .then(function (answer) {
      if (!answer.ok) throw new Error("Please sign in.");
      return answer.json();
    }).then(function (user) {
      signedIn(user.token, user.userID, user.nickname, account);
    }).catch(function (error) {
      Bridge.setStatus(error.message);
    });
}

// Called by the app before the page signs in.
function deviceID(id, autoLogin) {
  deviceId = id;
  document.getElementById("autoLogin").checked = autoLogin !== false;
}

// Called by the app when its command line names the account and password.
function accountPWDLogin(account, password) {
  document.getElementById("account").value = account;
  signInWithPassword(account, password);
}

// Called by the app once the first avatar was uploaded: the stored outfit list goes along into the hub.
function refreshProfile() {
  Bridge.setStatus("Profile updated.");
  if (waitingForAvatar === null) return;
  var user = waitingForAvatar;
  waitingForAvatar = null;
  avatarOf(user.token).then(function (avatar) {
    Bridge.send("showFloatWeb", { avatarJSON: avatar.avatarJSON, name: user.name });
  });
}

document.getElementById("login").addEventListener("submit", function (event) {
  event.preventDefault();
  signInWithPassword(document.getElementById("account").value, document.getElementById("password").value);
});

document.getElementById("autoLogin").addEventListener("change", function (event) {
  Bridge.send("setAutoLogin", { autoLogin: event.target.checked });
});

document.getElementById("guest").addEventListener("click", function () {
  Bridge.send("onIgnoreLogin");
});

// The guest button stays hidden unless the platform allows guest starts: elsewhere the app ignores
// "onIgnoreLogin", and a button that does nothing would only puzzle the player.
fetch(platform + "pages/login.json").then(function (answer) {
  if (!answer.ok) throw new Error("Login page settings: " + answer.status);
  return answer.json();
}).then(function (settings) {
  document.getElementById("guest").hidden = settings.guestStarts !== true;
}).catch(function (error) {
  console.error(error);
});

if (query.account) document.getElementById("account").value = query.account;
if (query.token) signInWithToken(query.token, query.account || "");
